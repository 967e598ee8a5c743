using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Scrap;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>
/// The offer of a golden item's coins for a rewarded video (or a ticket). Ends with true when the reward was
/// earned; an unearned video leaves it open for another try.
/// </summary>
public sealed class GoldenItemDialog : Behaviour, IDialogOpener<bool>
{
    public const string RewardName = "golden_item";

    public enum Result { None = 0, Reward = 1, Close = 2 }

    private Parts? _parts;

    /// <summary>The authored parts of the dialog.</summary>
    public sealed class Parts
    {
        public required GameObject Root;
        public required UIRewardButton BtnReward;
        public required Button BtnClosed;
        public required Text TxtCoin;
        /// <summary>The coin popup the caller shows on a reward; a template, so it outlives the dialog.</summary>
        public required Template Popupper;
        /// <summary>The item pictures, by <see cref="GoldenItemType"/>.</summary>
        public required GameObject[] Items;
    }

    public void Setup(Parts parts) => _parts = parts ?? throw new ArgumentNullException(nameof(parts));

    private Parts P => _parts ?? throw new InvalidOperationException($"{Transform.Path}: the dialog's parts are not set up");

    public Result DialogResult { get; private set; }

    public int Coin { get; private set; }

    public GoldenItemType ItemType { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public Template Popupper => P.Popupper;

    public Text TxtCoin => P.TxtCoin;

    public IReadOnlyList<GameObject> Items => P.Items;

    protected override void Awake()
    {
        P.Root.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public void SetCoin(int coin) => Coin = coin;

    public void SetItemType(GoldenItemType type) => ItemType = type;

    public async Task<bool> Show()
    {
        var p = P;
        p.TxtCoin.Value = "+" + Coin.ToUnitFormat(1);
        for (var i = 0; i < p.Items.Length; i++) p.Items[i].SetActive(i == (int)ItemType);
        p.Root.SetActive(true);
        SetBtnEvents();
        await GameTask.WaitWhile(() => DialogResult == Result.None, CancellationTokenSource.Token);
        return DialogResult == Result.Reward;
    }

    public void Dismiss()
    {
        if (_parts is not null && _parts.Root.IsAlive()) _parts.Root.SetActive(false);
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }

    private void SetBtnEvents()
    {
        var p = P;
        p.BtnReward.Setup(RewardName, static () => true, rewarded => DialogResult = rewarded ? Result.Reward : Result.None);
        p.BtnClosed.OnClick.RemoveAllListeners();
        p.BtnClosed.OnClick.AddListener(() =>
        {
            p.BtnReward.CancelIfNeed();
            DialogResult = Result.Close;
        });
    }
}
