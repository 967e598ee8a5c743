using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Content.Meta;

/// <summary>
/// While the wheel camera is live, keeps the map's camera-facing labels (prices, place names) off the wheel: they
/// are drawn over the scene, and the layout moves or hides labels that would sit on an overlay element. Nearly
/// clear strips over the wheel's screen box are those elements; each stays under the layout's backdrop share.
/// </summary>
internal sealed class WheelViewGuard : Behaviour
{
    public const int Strips = 4;
    public const float Alpha = 0.012f;

    internal VirtualCamera? _vCam;
    internal Transform? _wheel;
    internal float _radius;
    internal Canvas? _canvas;
    internal RectTransform?[] _strips = Array.Empty<RectTransform?>();

    /// <summary>Builds the strips on <paramref name="canvas"/>, hidden until the wheel camera goes live.</summary>
    public static WheelViewGuard Build(GameObject owner, Canvas canvas, VirtualCamera vCam, Transform wheel, float radius)
    {
        var guard = owner.AddComponent<WheelViewGuard>();
        guard._vCam = vCam;
        guard._wheel = wheel;
        guard._radius = radius;
        guard._canvas = canvas;
        guard._strips = new RectTransform?[Strips];
        for (var i = 0; i < Strips; i++)
        {
            var r = Ui.Rect($"WheelGuard{i}", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            Ui.Image(r, new Color(0, 0, 0, Alpha), raycastTarget: false);
            r.GameObject.SetActive(false);
            r.Transform.SetSiblingIndex(0);
            guard._strips[i] = r;
        }
        return guard;
    }

    protected override void LateUpdate()
    {
        var live = _vCam is not null && PlayerCamera.Brain?.ActiveVirtualCamera == _vCam && PlayerCamera.Main is not null && _wheel is not null;
        for (var i = 0; i < _strips.Length; i++)
            if (_strips[i] is { } s && s.GameObject.ActiveSelf != live) s.GameObject.SetActive(live);
        if (!live || _canvas is null) return;

        var cam = PlayerCamera.Main!;
        var centre = cam.WorldToScreenPoint(_wheel!.Position);
        var edge = cam.WorldToScreenPoint(_wheel.Position + cam.Transform.Up * _radius);
        var r = MathF.Abs(edge.Y - centre.Y);
        var scale = _canvas.ScaleFactor <= 0 ? 1f : _canvas.ScaleFactor;
        var stripHeight = 2 * r / Strips;
        for (var i = 0; i < _strips.Length; i++)
        {
            if (_strips[i] is not { } s) continue;
            s.AnchoredPosition = new Vector2(centre.X - r, centre.Y - r + i * stripHeight) / scale;
            s.SizeDelta = new Vector2(2 * r, stripHeight) / scale;
        }
    }
}
