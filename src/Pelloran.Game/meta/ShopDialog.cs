using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>The shop overlay: one page open at a time, the player's drags held while it is.</summary>
public sealed class ShopDialog : Behaviour, IShopDialogContainer
{
    // Set by the content: one page per page kind, indexed by the kind's value.
    internal ShopDialogContent?[] _contents = [];

    public bool IsVanished { get; private set; }

    public CancellationTokenSource? CancellationSource { get; set; }

    /// <summary>The kind whose page is open; -1 when none.</summary>
    public int Current { get; private set; } = -1;

    public bool IsShowing => Current >= 0;

    public IReadOnlyList<ShopDialogContent?> Contents => _contents;

    public void CreateCancellationTokenSource() => CancellationSource = new CancellationTokenSource();

    public async Task Show(Shop.DialogKind kind)
    {
        var source = CancellationSource ??= new CancellationTokenSource();
        var token = source.Token;
        if (PlayerAccsessor.Player is { } player) player.CancelControl = true;
        token.ThrowIfCancellationRequested();
        await GameTask.WaitWhile(() => Current >= 0, token);
        var index = (int)kind;
        if (index < 0 || index >= _contents.Length || _contents[index] is not { } page)
        {
            Log.Error($"the shop dialog has no page for {kind}");
            Release(source);
            return;
        }
        Current = index;
        token.ThrowIfCancellationRequested();
        if (await page.Show(token).SuppressCancellation()) Log.Info("キャンセル");
        Release(source);
    }

    // The flags belong to the newest show: one that was taken over leaves them alone.
    private void Release(CancellationTokenSource source)
    {
        if (!ReferenceEquals(CancellationSource, source)) return;
        Current = -1;
        if (PlayerAccsessor.Player is { } player && player.IsAlive()) player.CancelControl = false;
    }

    public async Task Dismiss()
    {
        if (!IsShowing)
        {
            Current = -1;
            return;
        }
        var token = CancellationSource?.Token ?? CancellationToken.None;
        token.ThrowIfCancellationRequested();
        if (_contents[Current] is { } page && await page.Dissmiss(token).SuppressCancellation()) Log.Info("キャンセル");
        Current = -1;
    }

    protected override void OnDestroy()
    {
        CancellationSource?.Cancel();
        IsVanished = true;
    }
}
