using System.Numerics;
using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>Turns a one-finger drag into steps of the player's character: only the drag's direction counts.</summary>
public sealed class PlayerController : Behaviour, IDragState
{
    /// <summary>A drag held longer than this many seconds is reported as a long drag.</summary>
    public const float DraggingMovedTime = 1.0f;

    internal IPlayable? _player;
    internal float _rot;

    public Vector2 TouchStart { get; private set; }
    public bool IsDragging { get; private set; }
    public float DragingTimer { get; private set; }

    /// <summary>A drag is held; the idle ad-break starter counts idle time only while this is false.</summary>
    public bool IsWorking => DragingTimer > 0;

    private static readonly RunLocal<PlayerController?> s_instance = new("PlayerController.Instance");

    public static PlayerController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable() { if (Instance == this) Instance = null; }

    protected override void Update()
    {
        if (_player is null) return;
        if (_player.CancelControl)
        {
            IsDragging = false;
            TouchStart = Vector2.Zero;
            return;
        }
        if (IsDragging)
        {
            DragingTimer += Time.DeltaTime;
            var p = Input.MousePosition;
            var d = TouchStart - p;
            // A mouse often drags exactly along an axis, so only the zero vector is dropped.
            if (d != Vector2.Zero)
            {
                d = Vector2.Normalize(d);
                var r = _rot * (MathF.PI / 180f);
                var (sin, cos) = MathF.SinCos(r);
                var turned = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                _player.OnControllerMove(turned, DragingTimer > DraggingMovedTime);
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            IsDragging = true;
            TouchStart = Input.MousePosition;
            DragingTimer = 0;
        }
        else return;

        if (Input.GetMouseButtonUp(0))
        {
            IsDragging = false;
            TouchStart = Vector2.Zero;
            DragingTimer = 0;
            _player.OnControllerMoveEnd();
        }
    }
}
