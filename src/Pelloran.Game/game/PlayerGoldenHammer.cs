/*
 * Runs one loop from Start until DestroyToken cancels it. Its first phase sets the panel's alpha
 * from IsShow, and its second keeps the label text in place. The public methods only flip flags,
 * which the first phase alone reads.
 */
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>The golden-hammer panel; the player's hammer is always golden, so once shown it reads "Unlimited" for good.</summary>
public sealed class PlayerGoldenHammer : Behaviour, IBreakTimer
{
    public const string UnlimitedText = "Unlimited";

    internal CanvasGroup? _root;
    internal Text? _time;

    public bool IsShow { get; private set; }
    public bool IsStop { get; private set; }

    public void Stop() => IsStop = true;
    public void ReStart() => IsStop = false;
    public void Hide() => IsShow = false;
    public void Show() => IsShow = true;

    protected override void Start()
    {
        IsShow = true;
        Loop(DestroyToken).Forget();
    }

    private async Task Loop(CancellationToken ct)
    {
        while (true)
        {
            while (IsStop) await GameTask.NextFrame(ct);
            // Alpha goes to 1 before the check, so leaving the loop leaves the panel visible; a
            // hidden panel drops back to 0 with no frame between.
            if (_root is not null) _root.Alpha = 1f;
            if (IsShow) break;
            if (_root is not null) _root.Alpha = 0f;
            await GameTask.NextFrame(ct);
        }
        while (true)
        {
            if (_time is not null && _time.Value != UnlimitedText) _time.Value = UnlimitedText;
            await GameTask.NextFrame(ct);
        }
    }
}
