using System.Numerics;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

/// <summary>World labels against a HUD band across the top of a 540×960 screen and a button bottom right.</summary>
// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class WorldLabelLayoutTests
{
    private const float Depth = 20f;

    private sealed class Scene : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly Camera Camera;
        public readonly RectTransform Band, Button;

        public Scene()
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = cam.AddComponent<Camera>();
            Camera.FieldOfView = 60;
            var hud = Ui.OverlayCanvas("HUD");
            // 540×960 at scale 0.5: a band 100 px high along the top, and a 100 px button bottom right.
            Band = Ui.Rect("Band", hud.Transform, new Vector2(0.5f, 1), new Vector2(1080, 200), Vector2.Zero, new Vector2(0.5f, 1));
            Ui.Image(Band, Color.White);
            Button = Ui.Rect("Button", hud.Transform, new Vector2(1, 0), new Vector2(200, 200), Vector2.Zero, new Vector2(1, 0));
            Ui.Image(Button, Color.White);
            Host.Step();
        }

        /// <summary>A label whose centre the camera sees at <paramref name="screen"/> (pixels, y up).</summary>
        public Canvas Label(Vector2 screen, string text = "1.5K", float depth = Depth)
        {
            var canvas = Ui.WorldCanvas("Label", null, new Vector2(800, 200), 0.01f);
            canvas.Transform.Position = Camera.ScreenToWorldPoint(new Vector3(screen, depth));
            Ui.Text(Ui.Rect("Text", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 200)), text, 160, Color.White);
            return canvas;
        }

        public void Dispose() => Host.Dispose();
    }

    private static Vector2 Centre(WorldLabelLayout.Rect2 r) => (r.Min + r.Max) / 2;

    public static TheoryData<string, float, float> ClearPlaces => new()
    {
        { "middle", 270, 480 },
        { "just below the band", 270, 770 },
        { "left of the button", 300, 60 },
    };

    [Theory]
    [MemberData(nameof(ClearPlaces))]
    public void A_label_clear_of_the_hud_and_inside_the_window_stays_where_it_is(string where, float x, float y)
    {
        using var s = new Scene();
        var label = s.Label(new Vector2(x, y));
        s.Host.Step();
        Assert.False(label.PlacementHidden, where);
        Assert.Equal(Vector3.Zero, label.PlacementOffset);
        Assert.Equal(x, Centre(label.PlacedScreenRect).X, 0);
        Assert.Equal(y, Centre(label.PlacedScreenRect).Y, 0);
    }

    public static TheoryData<string, float, float> Moves => new()
    {
        // Under the band: straight down, just clear of it.
        { "under the band", 200, 930 },
        // Past the right edge: straight in.
        { "past the right edge", 560, 500 },
        // Past the left edge: straight in.
        { "past the left edge", -30, 300 },
        // Under the button: the shortest way out, up.
        { "under the button", 480, 60 },
        // Top right, past the edge and under the band: in and down.
        { "in the top corner", 560, 950 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_label_under_the_hud_or_past_the_edge_moves_to_the_nearest_clear_place(string where, float x, float y)
    {
        using var s = new Scene();
        var label = s.Label(new Vector2(x, y));
        s.Host.Step();

        Assert.False(label.PlacementHidden, where);
        var placed = label.PlacedScreenRect;
        Assert.True(placed.Min.X >= 0 && placed.Min.Y >= 0 && placed.Max.X <= 540 && placed.Max.Y <= 960, $"{where}: {placed} leaves the window");
        foreach (var hud in new[] { s.Band, s.Button })
        {
            var c = hud.GetWorldCorners();
            var rect = new WorldLabelLayout.Rect2(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
            Assert.False(placed.Overlaps(rect), $"{where}: {placed} lies under {hud.Name} {rect}");
            // And keeps a margin, so a number beside a HUD number does not read as one with it.
            var margin = WorldLabelLayout.HudMargin * 960 - 1;
            var grown = new WorldLabelLayout.Rect2(rect.Min - new Vector2(margin), rect.Max + new Vector2(margin));
            Assert.False(placed.Overlaps(grown), $"{where}: {placed} lies right beside {hud.Name} {rect}");
        }
        // The drawn shift lands where the layout says: the shifted anchor projects onto the placed centre.
        var drawn = s.Camera.WorldToScreenPoint(label.Transform.Position + label.PlacementOffset);
        Assert.Equal(Centre(placed).X, drawn.X, 0);
        Assert.Equal(Centre(placed).Y, drawn.Y, 0);
        Assert.Equal(Depth, drawn.Z, 2);
        // The nearest clear place: no further than a label's size plus the gap from where it was.
        var moved = Centre(placed) - new Vector2(x, y);
        var size = placed.Max - placed.Min;
        Assert.True(MathF.Abs(moved.X) <= size.X / 2 + 140 && MathF.Abs(moved.Y) <= size.Y / 2 + 140, $"{where}: moved {moved}");
    }

    [Theory]
    [InlineData(270, 1300)]
    [InlineData(-300, 480)]
    [InlineData(1000, 100)]
    public void A_label_whose_anchor_is_far_off_screen_is_hidden(float x, float y)
    {
        using var s = new Scene();
        var label = s.Label(new Vector2(x, y));
        s.Host.Step();
        Assert.True(label.PlacementHidden);
    }

    [Fact]
    public void A_far_small_label_under_the_hud_is_hidden_rather_than_moved_over_other_ground()
    {
        using var s = new Scene();
        var far = s.Label(new Vector2(270, 920), depth: 200);
        var near = s.Label(new Vector2(270, 920));
        s.Host.Step();
        // The near one moves its own height or so; the far one would have to move many of its heights.
        Assert.True(far.PlacementHidden);
        Assert.False(near.PlacementHidden);
    }

    [Fact]
    public void A_label_behind_the_camera_is_hidden_and_shows_again_in_front()
    {
        using var s = new Scene();
        var label = s.Label(new Vector2(270, 480));
        label.Transform.Position = s.Camera.Transform.Position - s.Camera.Transform.Forward * 5;
        s.Host.Step();
        Assert.True(label.PlacementHidden);
        label.Transform.Position = s.Camera.Transform.Position + s.Camera.Transform.Forward * 5;
        s.Host.Step();
        Assert.False(label.PlacementHidden);
    }

    [Fact]
    public void Steady_frames_place_labels_without_allocating()
    {
        using var s = new Scene();
        var labels = new List<Canvas>();
        for (var i = 0; i < 40; i++) labels.Add(s.Label(new Vector2(20 + i * 13, 40 + i * 23), i % 2 == 0 ? "50" : "Tire tree"));
        s.Host.Step(30);
        // The layout alone, as the camera slot runs it: other systems of the frame are not its to measure.
        var layout = RenderWorld.Of(s.Host.Host).Labels;
        var ui = UiSystem.Get();
        layout.Place(ui, s.Camera);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) layout.Place(ui, s.Camera);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(labels, l => l.PlacementOffset != Vector3.Zero);
    }
}
