using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>
/// The tire change's touch input: a press on the stand's touch surface anchors a drag that moves the wrench,
/// and a nut the wrench finds is handed to the stand through <see cref="HitTarget"/>.
/// </summary>
public sealed class TireChangeDriverController : Behaviour
{
    /// <summary>Touch-surface units per unit of wrench travel.</summary>
    public const float DragRatio = 5f;

    internal Camera? _camera;

    public Vector2? TouchStart { get; set; }
    public Vector2? TouchDrag { get; set; }
    public bool IsDragging { get; set; }
    public TireChangeDriver? Driver { get; set; }
    public TireChangeNutTarget? HitTarget { get; set; }

    public Camera? TouchCamera => _camera;

    public void MoveReset()
    {
        Driver = null;
        HitTarget = null;
        TouchStart = null;
        TouchDrag = null;
        IsDragging = false;
    }

    /// <summary>The touch surface under the pointer, through the stand's touch camera.</summary>
    public bool Raycast(out RaycastHit2D hit)
    {
        hit = default;
        if (_camera is null) return false;
        var ray = _camera.ScreenPointToRay(Input.PointerPosition);
        hit = Physics.Raycast2D(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y), LayerMask.PlayerController);
        return hit;
    }

    protected override void Update()
    {
        if (Driver is null)
        {
            TouchStart = null;
            TouchDrag = null;
            return;
        }
        if (IsDragging)
        {
            if (Raycast(out var hit))
            {
                var point = hit.Point;
                Vector2 previous;
                if (TouchDrag is { } drag) previous = drag;
                else if (TouchStart is { } start) previous = start;
                else { previous = point; TouchStart = point; }
                Driver.Move((point - previous) / DragRatio);
                TouchDrag = point;
                // A nut waiting for the stand is handed over first; searching meanwhile would take a second one.
                if (HitTarget is null && Driver.ShootRay(out var nut)) HitTarget = nut;
            }
        }
        else
        {
            if (Input.PointerDown && Raycast(out var hit))
            {
                IsDragging = true;
                TouchStart = hit.Point;
            }
            if (!IsDragging) return;
        }
        if (Input.PointerUp)
        {
            IsDragging = false;
            TouchStart = null;
            TouchDrag = null;
        }
    }
}
