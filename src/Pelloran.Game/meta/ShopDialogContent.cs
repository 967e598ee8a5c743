using Pelloran.Engine;
using Pelloran.Engine.UI;
using R3;

namespace Pelloran.Meta;

/// <summary>One page of the shop dialog: opens its root, waits for its close button, closes.</summary>
public class ShopDialogContent : Behaviour
{
    // Set by the content when it builds the page.
    internal GameObject? _root;
    internal Button? _closeBtn;

    /// <summary>The close button was pressed.</summary>
    public bool DoClose { get; protected set; }

    public GameObject? Root => _root;

    protected override void Awake()
    {
        if (_root is { ActiveSelf: true }) _root.SetActive(false);
        _closeBtn?.OnClickAsObservable().Subscribe(_ => OnClickClose()).AddTo(this);
    }

    public virtual async Task Close(CancellationToken token)
    {
        DoClose = false;
        _root?.SetActive(false);
        if (await GameTask.NextFrameSuppressCancellation(token)) Log.Info("cancel");
    }

    /// <summary>Runs each time the page opens.</summary>
    public virtual void OnOpen() { }

    public virtual void OnClickClose() => DoClose = true;

    /// <summary>Opens the page, waits for its close button and closes it.</summary>
    public async Task Show(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        await Open(token);
        await Dissmiss(token);
    }

    public async Task Open(CancellationToken token)
    {
        _root?.SetActive(true);
        OnOpen();
        if (await GameTask.WaitUntilSuppressCancellation(() => DoClose, token)) Log.Info("cancel");
    }

    public async Task Dissmiss(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        await Close(token);
    }
}
