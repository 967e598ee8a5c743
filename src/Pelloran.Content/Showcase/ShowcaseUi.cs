/*
 * Builds a screen overlay and a label in the world for the showcase scene. The title and bar hang
 * from the top edge and the button stands on the bottom edge. After Build returns, only BarPulse
 * and the click listener change anything; the world label is placed once from the cube's position
 * and does not follow it.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.Showcase;

/// <summary>The showcase's UI: an overlay title, an animating filled bar, a counting button, and a world label.</summary>
public static class ShowcaseUi
{
    public const string CanvasName = "Showcase HUD";
    public const string Title = "Pelloran";
    public static readonly Color TitleColor = Color.Hex("#1B2A41");
    /// <summary>Reference units from the top of the screen to the bottom of the title band.</summary>
    public const float TitleBandHeight = 200;

    public static void Build(Transform redCube)
    {
        var canvas = Ui.OverlayCanvas(CanvasName);
        var top = new Vector2(0.5f, 1);

        // With its pivot at the top, the title spans 30 to 170 units below the screen's top,
        // inside the title band; the bar starts at 230.
        var title = Ui.Rect("Title", canvas.Transform, top, new Vector2(1000, 140), new Vector2(0, -30), pivot: new Vector2(0.5f, 1));
        Ui.Text(title, Title, 110, TitleColor, bold: true);

        var barBack = Ui.Rect("Bar", canvas.Transform, top, new Vector2(800, 44), new Vector2(0, -230), pivot: new Vector2(0.5f, 1));
        Ui.Image(barBack, new Color(1, 1, 1, 0.6f), raycastTarget: false);
        var fill = Ui.Fill("Fill", barBack.Transform);
        var img = Ui.Image(fill, Color.Hex("#2E86DE"), raycastTarget: false);
        img.Type = ImageType.Filled;
        fill.GameObject.AddComponent<BarPulse>().Image = img;

        var buttonRect = Ui.Rect("Button", canvas.Transform, new Vector2(0.5f, 0), new Vector2(560, 150), new Vector2(0, 120), pivot: new Vector2(0.5f, 0));
        var button = Ui.Button(buttonRect, Color.Hex("#27AE60"), "Clicked 0", 56);
        // Relies on the button helper naming its text child "Label"; another name would fail here
        // with a null reference.
        var label = buttonRect.Transform.Find("Label")!.GetComponent<Text>()!;
        var clicks = 0;
        // The closure keeps the count and raises it before display, so the first click shows 1.
        button.OnClick.AddListener(() => label.Value = $"Clicked {++clicks}");

        var world = Ui.WorldCanvas("Cube Label", null, new Vector2(400, 100), 0.01f);
        world.Transform.Position = redCube.Position + new Vector3(0, 1.6f, 0);
        // The forward axis points from the camera's start position through the label, so the text
        // faces that viewpoint.
        world.Transform.Rotation = Rotations.LookRotation(world.Transform.Position - ShowcaseScene.CameraPosition, Vector3.UnitY);
        var text = Ui.Fill("Text", world.Transform);
        Ui.Text(text, "<b>Red</b> cube", 60, Color.White);
    }
}

/// <summary>Fills and empties a bar over two seconds.</summary>
public sealed class BarPulse : Behaviour
{
    public Image? Image;
    protected override void Update()
    {
        // The sine has a two-second period: full at 0.5 s, half at 1 s, empty at 1.5 s.
        if (Image is not null) Image.FillAmount = 0.5f + 0.5f * MathF.Sin((float)Time.Elapsed * MathF.PI);
    }
}
