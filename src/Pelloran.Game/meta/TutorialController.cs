using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>
/// The step tutorial: runs its authored steps one after another, each waiting for its precondition and then for
/// its completion, an arrow beside the player pointing at a walk-to or unlock step's block. The index of the next
/// step is saved in "TutorialData" after every finished step, so a later start resumes there.
/// </summary>
public partial class TutorialController : Behaviour
{
    /// <summary>Keeps the step tutorial's arrow hidden while another game has the screen.</summary>
    private static readonly RunLocal<bool> s_hideArrow = new("TutorialController.HideArrow");
    public static bool HideArrow { get => s_hideArrow.Value; set => s_hideArrow.Value = value; }

    public const double StartDelay = 0.5;

    // Set by the content when it builds the tutorial.
    internal TutorialSettings? _tutorialSettings;
    internal UITutorialController? _uiController;
    internal GameObject? _arrow;
    internal CharacterNavigator? _characterNavigator;

    private TutorialStep[] _steps = Array.Empty<TutorialStep>();

    /// <summary>The index of the step running, or -1.</summary>
    public int RunningIndex { get; private set; } = -1;

    /// <summary>The controller of the step running.</summary>
    public ITutorialStepController? Running { get; private set; }

    /// <summary>True once the runner has gone through the list.</summary>
    public bool IsDone { get; private set; }

    public GameObject? Arrow => _arrow;

    protected override void Awake() => _arrow?.SetActive(false);

    protected override void Start() => StartAsync(DestroyToken).Forget();

    private async Task StartAsync(CancellationToken ct)
    {
        await GameTask.Delay(StartDelay, ct: ct);
        var player = PlayerAccsessor.Player;
        if (player is not null) player.HasCharacterStaging = true;
        _uiController?.SetOnCloseCallback(() =>
        {
            if (player is not null && player.IsAlive()) player.HasCharacterStaging = false;
        });
        _uiController?.Show();
        runAsync(DestroyToken).Forget();
    }

    /// <summary>Runs the steps from the saved index; ends when the list is done.</summary>
    public async Task runAsync(CancellationToken token)
    {
        if (_tutorialSettings is null) Log.Warning($"{Transform.Path}: TutorialSettings missing; the step tutorial has no steps");
        _steps = _tutorialSettings?.AllTutorialSteps ?? Array.Empty<TutorialStep>();
        var index = DataStore.TutorialData.TutorialProgress;
        if (index < 0)
        {
            Log.Warning($"{Transform.Path}: \"TutorialData\" TutorialProgress {index} is below 0; starting at step 0");
            index = 0;
        }
        if (index >= _steps.Length)
        {
            IsDone = true;
            return;
        }
        if (_steps[index].ForceLinkPrevious && index > 0) index--;

        while (index < _steps.Length && !token.IsCancellationRequested)
        {
            var step = _steps[index];
            var controller = Make(step);
            RunningIndex = index;
            Running = controller;
            if (controller.IsAutoClearConditionMet())
            {
                index++;
                Store(index);
                continue;
            }

            await GameTask.WaitUntil(controller.IsPreconditionMet, token);
            _arrow?.SetActive(controller.ShouldShowArrow());
            while (!token.IsCancellationRequested)
            {
                controller.DoUpdate();
                if (controller.ShouldShowArrow() && _arrow is not null)
                {
                    if (HideArrow) { if (_arrow.ActiveSelf) _arrow.SetActive(false); }
                    else if (!_arrow.ActiveSelf) _arrow.SetActive(true);
                }
                if (controller.IsComplete() || controller.IsAutoClearConditionMet()) break;
                await GameTask.NextFrame(token);
            }
            token.ThrowIfCancellationRequested();
            _arrow?.SetActive(false);
            index++;
            Store(index);
            await GameTask.NextFrame(token);
        }
        token.ThrowIfCancellationRequested();
        _arrow?.SetActive(false);
        RunningIndex = -1;
        Running = null;
        IsDone = true;
    }

    private static void Store(int index)
    {
        DataStore.TutorialData.TutorialProgress = index;
        DataStore.SaveTutorialData();
    }

    private ITutorialStepController Make(TutorialStep step) => step.TutorialType switch
    {
        TutorialType.MoveTo => new TutorialMoveToController(_characterNavigator, _arrow, step),
        TutorialType.ForceClickUpgrade => new TutorialForceClickController(step),
        TutorialType.UnlockBlock => new TutorialUnlockBlockController(_characterNavigator, _arrow, step),
        _ => throw new NotImplementedException($"tutorial step kind {step.TutorialType} is not implemented"),
    };
}
