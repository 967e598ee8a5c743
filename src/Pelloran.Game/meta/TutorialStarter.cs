namespace Pelloran.Meta;

/// <summary>Puts the how-to-play panel up half a second into the game and starts the arrow tutorial.</summary>
public sealed class TutorialStarter : Behaviour
{
    public const double StartDelay = 0.5;

    // Set by the content when it builds the tutorial.
    internal UITutorialController? _uiController;
    internal ArrowTutorialController? _arrowController;

    protected override void Start() => StartAsync(DestroyToken).Forget();

    private async Task StartAsync(CancellationToken ct)
    {
        await GameTask.Delay(StartDelay, ct: ct);
        _uiController?.Show();
        _arrowController?.Show();
    }
}
