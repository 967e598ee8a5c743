using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

// A world label is skipped only when it cannot show: off to a side, behind the camera or past its far plane.
[Collection("Engine")]
public sealed class WorldLabelCullingTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Clock = new TestFrameClock(), ScreenWidth = 540, ScreenHeight = 960 });
    private readonly Frustum _view;

    public WorldLabelCullingTests()
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 0, -10);
        go.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        _view = Frustum.FromMatrix(cam.ViewProjectionMatrix);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Vector3, Vector3, bool> Labels => new()
    {
        { "straight ahead", Vector3.Zero, Vector3.Zero, true },
        { "far to the right", new Vector3(200, 0, 0), Vector3.Zero, false },
        { "behind the camera", new Vector3(0, 0, -30), Vector3.Zero, false },
        { "past the far plane", new Vector3(0, 0, 5000), Vector3.Zero, false },
        // Centre off screen (the view is 6.5 units wide there), but its 8-unit width reaches into it.
        { "across a side edge", new Vector3(-6f, 0, 0), Vector3.Zero, true },
        { "moved into view by its placement offset", new Vector3(200, 0, 0), new Vector3(-200, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_label_is_drawn_unless_wholly_out_of_view(string where, Vector3 at, Vector3 shift, bool seen)
    {
        // An 8 × 2 label (rect space, centred) at `at`, facing the camera.
        var m = Matrix4x4.CreateTranslation(at);
        Assert.True(seen == UiRenderer.WorldRectSeen(_view, m, new Vector2(-4, -1), new Vector2(4, 1), shift), where);
    }
}
