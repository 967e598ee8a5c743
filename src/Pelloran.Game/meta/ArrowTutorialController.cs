using System.Numerics;
using Pelloran.Core;

namespace Pelloran.Meta;

/// <summary>
/// The arrow tutorial: an arrow floats 5 units from the player toward the next place of the first steps (buyer,
/// yard, buyer, storage, tire tree). The places move the odd steps on when reached; this moves each reached step on.
/// </summary>
public sealed class ArrowTutorialController : Behaviour
{
    /// <summary>The steps of <c>PlayerData.TutorialProgress</c>; each place moves its own step on by one.</summary>
    public enum TutorialProgress
    {
        None = 0,
        GoToByer = 1,
        GoToByerEnd = 2,
        GoToScrap = 3,
        GoToScrapEnd = 4,
        GoToByer2 = 5,
        GoToByer2End = 6,
        GoToBarn = 7,
        GoToBarnEnd = 8,
        GoToTireTree = 9,
        GoToTireTreeEnd = 10,
        Finished = 11,
    }

    public const float Radius = 5f;
    public const float Height = 2f;
    public const int StartFrames = 4;

    // Set by the content when it builds the tutorial.
    internal GameObject? _arrow;
    internal Transform?[] _targets = Array.Empty<Transform?>();

    private bool _warnedNull;

    public TutorialProgress Current { get; private set; }
    public TutorialProgress Next { get; private set; }
    public Transform? Target { get; private set; }
    public GameObject? Arrow => _arrow;
    public IReadOnlyList<Transform?> Targets => _targets;

    protected override void Awake() => HideArrow();

    /// <summary>Starts the tutorial; the start flow runs on by itself.</summary>
    public void Show() => ShowAsync(DestroyToken).Forget();

    private async Task ShowAsync(CancellationToken ct)
    {
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == (int)TutorialProgress.None)
        {
            data.TutorialProgress = (int)TutorialProgress.GoToByer;
            DataStore.Save();
        }
        var step = data.TutorialProgress;
        if (step > (int)TutorialProgress.GoToTireTreeEnd) return;
        SetTarget(step);
        if (Target is not null) PlaceArrow(show: false);
        await GameTask.DelayFrames(StartFrames, ct);
        Next = (TutorialProgress)step;
    }

    protected override void Update()
    {
        if (Current == TutorialProgress.Finished || (Current == TutorialProgress.None && Next == TutorialProgress.None)) return;
        var data = DataStore.PlayerData;
        Next = (TutorialProgress)data.TutorialProgress;
        switch (Current)
        {
            case TutorialProgress.GoToByer or TutorialProgress.GoToScrap or TutorialProgress.GoToByer2 or TutorialProgress.GoToBarn or TutorialProgress.GoToTireTree:
                PlaceArrow(show: true);
                break;
            case TutorialProgress.GoToByerEnd or TutorialProgress.GoToByer2End or TutorialProgress.GoToBarnEnd or TutorialProgress.GoToTireTreeEnd:
                HideArrow();
                data.TutorialProgress = (int)Current + 1;
                DataStore.Save();
                break;
            case TutorialProgress.GoToScrapEnd:
                HideArrow();
                break;
        }
        if ((int)Next >= 1)
        {
            if (IsGoStep((int)Next)) TakeTarget((int)Next);
            Current = Next;
        }
    }

    private static bool IsGoStep(int step) => step is 1 or 3 or 5 or 7 or 9;

    private void TakeTarget(int step)
    {
        var i = (step - 1) / 2;
        Target = i < _targets.Length ? _targets[i] : null;
        if (Target is null && !_warnedNull)
        {
            _warnedNull = true;
            Log.Warning($"{Transform.Path}: no arrow target for step {step}; the arrow stays hidden there");
        }
    }

    /// <summary>Hides the arrow when it shows.</summary>
    public void HideArrow()
    {
        if (_arrow is { ActiveSelf: true }) _arrow.SetActive(false);
    }

    /// <summary>Points at the target of steps 1, 3, 5 and 7; other steps leave it.</summary>
    public void SetTarget(int step)
    {
        if (step is 1 or 3 or 5 or 7) TakeTarget(step);
    }

    /// <summary>The ground-plane direction from one point to another in degrees, in [0, 360).</summary>
    public static float GetAngle(Vector3 from, Vector3 to)
    {
        var angle = MathF.Atan2(to.Z - from.Z, to.X - from.X) * 57.29578f;
        return angle < 0 ? angle + 360f : angle;
    }

    /// <summary>The point at <paramref name="radius"/> in the direction of <paramref name="angle"/> degrees.</summary>
    public static Vector2 GetCirclePosition(float angle, float radius)
    {
        var a = angle * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }

    /// <summary>Places the arrow 5 units toward the target and 2 up, turned toward it about the vertical only.</summary>
    public static void Place(Transform arrow, Vector3 from, Vector3 target)
    {
        var c = GetCirclePosition(GetAngle(from, target), Radius);
        arrow.Position = new Vector3(from.X + c.X, from.Y + Height, from.Z + c.Y);
        arrow.LookAt(target);
        var e = arrow.EulerAngles;
        arrow.EulerAngles = new Vector3(0, e.Y, 0);
    }

    private void PlaceArrow(bool show)
    {
        if (Target is null || _arrow is null) return;
        Place(_arrow.Transform, Transform.Position, Target.Position);
        if (show && !_arrow.ActiveSelf) _arrow.SetActive(true);
    }
}
