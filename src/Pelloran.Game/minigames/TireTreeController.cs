using System.Numerics;
using Pelloran.Engine;
using Pelloran.Core;

namespace Pelloran.Minigames;

/// <summary>
/// The tire tree's column of tires: each shake throws them sideways, the higher ones further, a little harder
/// each time up to a limit and alternately to each side; between shakes a slow pull draws them back.
/// </summary>
public sealed class TireTreeController : Behaviour
{
    /// <summary>Shakes over which the sway grows from its start to its limit.</summary>
    public const int SwayToMaxCount = 6;

    /// <summary>Pull-back steps after a shake, one every <see cref="RubberBandInterval"/> seconds.</summary>
    public const int RubberBandSteps = 5;

    public const float RubberBandInterval = 0.05f;
    public const float RubberBandPull = 0.02f;
    public const float RubberBandTurn = 0.9f;

    // Set by the content when it builds the tree.
    internal List<Transform> _tires = new();
    internal GameObject? _ground;
    internal float _lerpTime = 0.3f;
    internal float _maxZRotation = 25f;
    internal float _startSwayDistance = 0.4f;
    internal float _maxSwayDistance = 1.4f;

    private List<Vector3>? _startingOffsets;
    private float _lastShakeAngle;
    private bool _shakingTires;
    private bool _doRubberBand;
    private float _currentSwayDistance;

    public IReadOnlyList<Transform> Tires => _tires;
    public GameObject? Ground => _ground;
    public float CurrentSwayDistance => _currentSwayDistance;
    public float LastShakeAngle => _lastShakeAngle;
    public bool IsShaking => _shakingTires;
    public bool DoRubberBand => _doRubberBand;

    /// <summary>Pull-back steps taken by every loop so far; each shake is followed by five per running loop.</summary>
    public int RubberBandStepCount { get; private set; }

    /// <summary>Loops of the pull-back still running.</summary>
    public int RubberBandLoops { get; private set; }

    /// <summary>The weight of place <paramref name="index"/> among <paramref name="count"/> tires: (i / n)³, so the first never moves.</summary>
    public static float Weight(int index, int count) => count <= 0 ? 0f : MathF.Pow((float)index / count, 3f);

    /// <summary>Rest pose, sway back to its start, and a further pull-back loop.</summary>
    public void Initialize()
    {
        if (_startingOffsets is not null && _startingOffsets.Count >= _tires.Count)
        {
            for (var i = 0; i < _tires.Count; i++)
            {
                _tires[i].LocalPosition = _startingOffsets[i];
                _tires[i].LocalRotation = Quaternion.Identity;
            }
        }
        else
        {
            _startingOffsets = new List<Vector3>(_tires.Count);
            foreach (var t in _tires) _startingOffsets.Add(t.LocalPosition);
        }
        _doRubberBand = true;
        _currentSwayDistance = _startSwayDistance;
        DoRubberBandAsync(DestroyToken).Forget();
    }

    /// <summary>One shake; completes just before its tweens end.</summary>
    public async Task ShakeTiresAsync(CancellationToken token)
    {
        _shakingTires = true;
        _currentSwayDistance = MathF.Min(_maxSwayDistance, _currentSwayDistance + (_maxSwayDistance - _startSwayDistance) / SwayToMaxCount);
        var d = _lastShakeAngle > 100f ? ScrapRandom.Range(-45f, 45f) : ScrapRandom.Range(135f, 225f);
        var rad = d * (MathF.PI / 180f);
        var s = _currentSwayDistance;
        var n = _tires.Count;
        for (var i = 0; i < n; i++)
        {
            var w = Weight(i, n);
            var tire = _tires[i];
            var rest = _startingOffsets is { } offsets && i < offsets.Count ? offsets[i] : tire.LocalPosition;
            _ = tire.TweenLocalMove(rest + new Vector3(MathF.Cos(rad) * s * w, 0, MathF.Sin(rad) * s * w), _lerpTime)
                .SetEase(Ease.InExpo).SetLink(tire.GameObject);
            _ = tire.TweenLocalRotate(new Vector3(0, 0, -w * MathF.Cos(rad) * _maxZRotation), _lerpTime)
                .SetEase(Ease.InExpo).SetLink(tire.GameObject);
        }
        _lastShakeAngle = d;
        try
        {
            await GameTask.Delay(_lerpTime - 0.01f, ct: token);
        }
        finally
        {
            _shakingTires = false;
        }
    }

    /// <summary>Stops the pull-back and hides every tire.</summary>
    public void Hide()
    {
        _doRubberBand = false;
        foreach (var t in _tires) t.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides every tire; showing starts the tree afresh.</summary>
    public void SetVisibility(bool isVisible)
    {
        foreach (var t in _tires) t.GameObject.SetActive(isVisible);
        if (isVisible) Initialize();
    }

    public void ShowGround() => _ground?.SetActive(true);

    public void HideGround() => _ground?.SetActive(false);

    private async Task DoRubberBandAsync(CancellationToken token)
    {
        RubberBandLoops++;
        try
        {
            var counter = 0;
            while (!token.IsCancellationRequested && _doRubberBand)
            {
                if (_shakingTires) counter = 0;
                else if (counter++ < RubberBandSteps) PullBack();
                await GameTask.Delay(RubberBandInterval, ct: token);
            }
        }
        finally
        {
            RubberBandLoops--;
        }
    }

    private void PullBack()
    {
        RubberBandStepCount++;
        if (_startingOffsets is null) return;
        for (var i = 0; i < _tires.Count && i < _startingOffsets.Count; i++)
        {
            var tire = _tires[i];
            tire.LocalPosition += (_startingOffsets[i] - tire.LocalPosition) * RubberBandPull;
            var e = tire.LocalEulerAngles;
            var z = e.Z;
            while (z > 180f) z -= 360f;
            while (z < -180f) z += 360f;
            tire.LocalEulerAngles = new Vector3(e.X * RubberBandTurn, e.Y * RubberBandTurn, z * RubberBandTurn);
        }
    }
}
