/*
 * Builds a modal panel on the system canvas and keeps it paired with the UI system's modal state.
 * Open creates the dimmed root, the panel and its title, then pushes a modal and returns the
 * overlay. Callers add texts and buttons to the panel and must end with Close, which pops that
 * modal and destroys the root.
 */
using System.Numerics;

namespace Pelloran.Engine.Services.Hub;

/// <summary>A modal panel of a stand-in on the system canvas: a dimmed full-screen back that blocks the game beneath.</summary>
internal sealed class ServiceOverlay
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.85f);
    private static readonly Color PanelColor = new(0.16f, 0.18f, 0.22f);
    private static readonly Color ButtonColor = new(0.25f, 0.55f, 0.95f);

    private readonly UiSystem _ui;
    private bool _closed;

    private ServiceOverlay(RectTransform root, RectTransform panel, UiSystem ui)
    {
        Root = root; Panel = panel; _ui = ui;
    }

    public RectTransform Root { get; }
    public RectTransform Panel { get; }

    public static ServiceOverlay Open(ServiceContext ctx, string name, string title, Vector2 panelSize)
    {
        var canvas = ctx.SystemCanvas();
        var root = Ui.Fill(name, canvas.Transform);
        Ui.Image(root, Dim);
        var panel = Ui.Rect("Panel", root.Transform, new Vector2(0.5f, 0.5f), panelSize);
        Ui.Image(panel, PanelColor);
        var t = Ui.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(panelSize.X - 40, 120), new Vector2(0, -80));
        Ui.Text(t, title, 54, Color.White, bold: true);
        // The instance is kept so that Close pops on the same UI system that was pushed here.
        var ui = UiSystem.Get();
        ui.PushModal();
        return new ServiceOverlay(root, panel, ui);
    }

    public Text AddText(string name, string value, float y, float size = 48)
    {
        var r = Ui.Rect(name, Panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(Panel.SizeDelta.X - 40, 100), new Vector2(0, y));
        return Ui.Text(r, value, size, Color.White);
    }

    public Button AddButton(string name, string label, Vector2 position, Action onClick, float width = 320)
    {
        var r = Ui.Rect(name, Panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, 120), position);
        var b = Ui.Button(r, ButtonColor, label);
        b.OnClick.AddListener(onClick);
        return b;
    }

    public bool IsOpen => !_closed;

    public void Close()
    {
        // A second call returns here, so the single push made in Open is matched by a single pop.
        if (_closed) return;
        _closed = true;
        _ui.PopModal();
        // The root may already have been destroyed elsewhere; the modal is popped before this
        // test, so input is released either way.
        if (Root.IsAlive()) EngineObject.Destroy(Root.GameObject);
    }
}
