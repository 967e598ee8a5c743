/*
 * Show hooks OnClose to both the review view and the thanks view, then waits until either one sets
 * DialogResult to Close. Setup has to run before Awake, because Awake reaches the root through P,
 * which throws while the parts are missing. Dismiss cancels the token that Show waits on and
 * destroys the dialog's object.
 */
using Ostrelle.ReviewDialog;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Services;

/// <summary>The rate-the-app prompt: hosts the kit's tap view and ends once it closes; always true.</summary>
public sealed class ReviewDialog : Behaviour, IDialogOpener<bool>
{
    public enum Result { None = 0, Close = 1 }

    private Parts? _parts;

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public sealed class Parts
    {
        public required GameObject Root;
        public required ReviewDialogWithTapViewController ReviewView;
        public required ThanksMessageViewController ThanksView;
    }

    public void Setup(Parts parts) => _parts = parts ?? throw new ArgumentNullException(nameof(parts));

    private Parts P => _parts ?? throw new InvalidOperationException($"{Transform.Path}: the dialog's parts are not set up");

    protected override void Awake()
    {
        P.Root.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public async Task<bool> Show()
    {
        var p = P;
        p.Root.SetActive(true);
        // Both handlers are attached before ShowDialog, so a close raised during that call still
        // counts.
        p.ReviewView.OnClose += OnClose;
        p.ThanksView.AddListener(OnClose);
        p.ReviewView.ShowDialog();
        await GameTask.WaitWhile(() => DialogResult == Result.None, CancellationTokenSource.Token);
        return DialogResult == Result.Close;
    }

    public void Dismiss()
    {
        // P would throw here if Setup never ran; testing the field lets such a dialog still be
        // cancelled and destroyed.
        if (_parts is not null)
        {
            _parts.ReviewView.OnClose -= OnClose;
            if (_parts.Root.IsAlive()) _parts.Root.SetActive(false);
        }
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }

    public void OnClose() => DialogResult = Result.Close;
}
