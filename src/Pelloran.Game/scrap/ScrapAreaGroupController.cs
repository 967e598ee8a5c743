/*
 * Switches a block's wreck areas between locked, normal and gold. Start locks them and goes on to
 * PlayMode if the block is open; otherwise OnUnloked gets there after the floor reveal.
 * PlayNormalMode and PlayGoldMode each lock the other set before starting their own, so the spawn
 * loops of the two sets do not run together. Update polls the gold areas and returns to normal
 * once none has a wreck, but only while IsVisible, which PlayMode sets and LockMode clears.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>An older group of scrap areas on a block: a normal set, and a gold set that runs once when asked.</summary>
public sealed class ScrapAreaGroupController : Behaviour
{
    public const float DefaultAnimY = 0.2f;

    internal readonly ScrapYardController.GroundPannel _panels = new();
    internal GameObject? _normalMode;
    internal GameObject? _goldMode;
    internal ScrapAreaController[] _areaControllers = Array.Empty<ScrapAreaController>();
    internal ScrapAreaController[] _goldAreaControllers = Array.Empty<ScrapAreaController>();
    internal BlockLinker? _blockLinker;

    private Block? _linkBlock;

    public float AnimY { get; set; } = DefaultAnimY;
    /// <summary>
    /// A found block is kept, while a null result is looked up again on the next read; X and Y give
    /// 0 meanwhile.
    /// </summary>
    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();
    public int X => LinkBlock?.X ?? 0;
    public int Y => LinkBlock?.Y ?? 0;
    public bool IsVisible { get; private set; }
    public bool IsGoldMode { get; private set; }
    public List<GameObject> CopyPanels { get; } = new();
    public ScrapYardController.GroundPannel Panels => _panels;

    protected override void Awake()
    {
        _panels.Ground?.SetActive(true);
        _normalMode?.SetActive(false);
        _goldMode?.SetActive(false);
    }

    protected override void Start()
    {
        LockMode();
        if (ScrapGroupAreaStart.IsOpen(LinkBlock)) PlayMode();
    }

    protected override void Update()
    {
        if (!IsVisible || !IsGoldMode) return;
        foreach (var a in _goldAreaControllers) if (a.HasScrap) return;
        // Passing true makes the normal areas wait SpawnTime before their first wreck, which then
        // comes with its effect.
        PlayNormalMode(true);
    }

    public void LockMode()
    {
        _panels.Hide();
        foreach (var a in _areaControllers) a.LockMode();
        foreach (var a in _goldAreaControllers) a.LockMode();
        _normalMode?.SetActive(true);
        IsVisible = false;
    }

    public void PlayMode()
    {
        _panels.Show();
        PlayNormalMode(false);
        IsVisible = true;
    }

    /// <summary>The unlock handler: the floor rows fly in one after another, then the panels go and the areas start.</summary>
    public void OnUnloked() => RevealAsync().Forget();

    // The yard floor's rows, 0.1 s apart; an empty row adds no time.
    private Sequence BuildReveal()
    {
        var sequence = Pelloran.Engine.Tweens.Tween.Sequence();
        var delay = 0f;
        foreach (var row in _panels.GetAllPanels())
        {
            if (row is not null) foreach (var p in row) if (p is not null) CopyPanels.Add(p);
            // Joined, not chained: each row starts RowDelay after the one before, so the third
            // begins 2 × RowDelay in.
            sequence.Join(ScrapYardController.GroundPannel.CreatePanelAnimation(row, delay));
            delay += ScrapYardController.GroundPannel.RowDelay;
        }
        return sequence.Play();
    }

    private async Task RevealAsync()
    {
        await BuildReveal().ToTask(DestroyToken);
        foreach (var p in CopyPanels) Destroy(p);
        CopyPanels.Clear();
        // The panels were just destroyed, so their rows are emptied before PlayMode calls Show.
        for (var i = 0; i < 9; i++) _panels.SetRow(i, null);
        PlayMode();
    }

    public void PlayNormalMode(bool isRespawn)
    {
        IsGoldMode = false;
        foreach (var a in _goldAreaControllers) a.LockMode();
        _goldMode?.SetActive(false);
        _normalMode?.SetActive(true);
        foreach (var a in _areaControllers) a.PlayMode(isRespawn);
    }

    public void PlayGoldMode()
    {
        IsGoldMode = true;
        foreach (var a in _areaControllers) a.LockMode();
        _normalMode?.SetActive(false);
        _goldMode?.SetActive(true);
        foreach (var a in _goldAreaControllers) a.PlayMode(false);
    }

    public ScrapAreaController? TryGetScrap()
    {
        if (IsGoldMode) return null;
        // The first area in array order with a standing wreck wins; null means gold mode or no
        // wreck.
        foreach (var a in _areaControllers) if (a.HasScrap) return a;
        return null;
    }
}

/// <summary>Whether an older group's block is open: paid in the save, or open from the start.</summary>
internal static class ScrapGroupAreaStart
{
    /// <summary>
    /// A null block counts as closed. Without a save record the lock type alone decides, so a block
    /// of type Unlock is open before anything is saved.
    /// </summary>
    public static bool IsOpen(Block? block) =>
        block is not null && ((DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
            || block.LockType == BlockLockType.Unlock);
}
