/*
 * Builds the debug console's window from the sorted option list, once, in the constructor. Group
 * headers and option rows go into one flat list, and scrolling moves and hides those rows instead
 * of creating new ones. Texts that show values are kept separately, so the console's ticker can
 * refresh them while button presses go back to the console. A change in the set of options is
 * handled by the console, which replaces the whole panel.
 */
using System.Numerics;

namespace Pelloran.Engine.Services.Debugging;

/// <summary>
/// The console's panel: each group a header with its options below; actions get a Run button, values
/// −/+ buttons, read-only values just their text. Up and Down scroll a page of rows.
/// </summary>
internal sealed class DebugConsolePanel
{
    private const float RowHeight = 72;
    private const int VisibleRows = 20;

    private readonly DebugConsole _console;
    private readonly ServiceOverlay _overlay;
    /// <summary>
    /// Headers and options together in display order, so scroll positions count headers as rows
    /// too.
    /// </summary>
    private readonly List<GameObject> _rows = new();
    private readonly List<(DebugOption Option, Text Text)> _values = new();
    /// <summary>
    /// Paths whose getter has already been reported. They stay here even if the getter recovers; a
    /// rebuilt panel starts with an empty set.
    /// </summary>
    private readonly HashSet<string> _failed = new();
    /// <summary>
    /// Index in the row list of the first visible row.
    /// </summary>
    private int _scroll;

    public DebugConsolePanel(ServiceContext ctx, DebugConsole console)
    {
        _console = console;
        _overlay = ServiceOverlay.Open(ctx, "DebugConsole", "Debug console", new Vector2(1040, 1860));
        var panel = _overlay.Panel.Transform;
        // Goes through the console rather than the overlay, so the console also drops its panel
        // reference and no longer counts as open.
        _overlay.AddButton("Close", "Close", new Vector2(330, 850), console.Close, 260);
        // Moves half a page, 10 of the 20 visible rows, so part of the previous view stays on
        // screen.
        _overlay.AddButton("Up", "Up", new Vector2(-200, -850), () => Scroll(-VisibleRows / 2), 260);
        _overlay.AddButton("Down", "Down", new Vector2(200, -850), () => Scroll(VisibleRows / 2), 260);
        var list = Ui.Fill("Rows", panel);
        Transform? group = null;
        foreach (var o in console.Options)
        {
            // Relies on the options being sorted by group: a new name starts a new header, so
            // unsorted input would repeat headers.
            if (group is null || group.GameObject.Name != o.Group)
            {
                group = Ui.Fill(o.Group, list.Transform).Transform;
                var header = Row("Header", group);
                Ui.Text(Ui.Fill("Label", header.Transform), o.Group, 40, Color.Yellow, TextAnchor.MiddleLeft, bold: true);
            }
            var row = Row(o.Name, group);
            Ui.Text(Ui.Rect("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(480, RowHeight), new Vector2(250, 0)), o.Name, 34, Color.White, TextAnchor.MiddleLeft);
            switch (o.Kind)
            {
                case DebugOptionKind.Action:
                    // The direction is ignored for actions.
                    RowButton(row, "Run", "Run", 820, () => console.Press(o, 1));
                    break;
                case DebugOptionKind.Value:
                    RowButton(row, "Minus", "-", 620, () => console.Press(o, -1));
                    AddValueText(row, o, 750);
                    RowButton(row, "Plus", "+", 880, () => console.Press(o, 1));
                    break;
                default:
                    AddValueText(row, o, 800);
                    break;
            }
        }
        Layout();
        Refresh();
    }

    private RectTransform Row(string name, Transform parent)
    {
        var r = Ui.Rect(name, parent, new Vector2(0.5f, 1), new Vector2(980, RowHeight));
        _rows.Add(r.GameObject);
        return r;
    }

    private static void RowButton(RectTransform row, string name, string label, float x, Action onClick)
    {
        var r = Ui.Rect(name, row.Transform, new Vector2(0, 0.5f), new Vector2(110, RowHeight - 8), new Vector2(x, 0));
        Ui.Button(r, new Color(0.25f, 0.55f, 0.95f), label, 36).OnClick.AddListener(onClick);
    }

    private void AddValueText(RectTransform row, DebugOption o, float x)
    {
        var t = Ui.Text(Ui.Rect("Value", row.Transform, new Vector2(0, 0.5f), new Vector2(160, RowHeight), new Vector2(x, 0)), "", 34, Color.White);
        _values.Add((o, t));
    }

    private void Scroll(int by)
    {
        // Stops when the last row reaches the bottom of the page: with 50 rows the limit is 30, so
        // 25 plus 10 gives 30. With 20 rows or fewer it stays 0.
        _scroll = Math.Clamp(_scroll + by, 0, Math.Max(0, _rows.Count - VisibleRows));
        Layout();
    }

    private void Layout()
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var visible = i >= _scroll && i < _scroll + VisibleRows;
            var rect = _rows[i].GetComponent<RectTransform>()!;
            // Positions count from the first visible row: at scroll 10, row 10 sits at -200, row
            // 11 at -272 and row 29, the last shown, at -1568.
            rect.AnchoredPosition = new Vector2(0, -200 - (i - _scroll) * RowHeight);
            _rows[i].SetActive(visible);
        }
    }

    /// <summary>Shows the current values, read-only ones included.</summary>
    public void Refresh()
    {
        foreach (var (o, t) in _values)
        {
            // A text may already be destroyed while still listed here, so it is skipped.
            if (!t.IsAlive()) continue;
            try { t.Value = o.ValueText; }
            catch (Exception ex)
            {
                // Shown only while the getter fails; the next successful refresh overwrites it.
                t.Value = "error";
                // Refreshed every frame: report a broken getter once, not sixty times a second.
                if (_failed.Add(o.Path)) Log.Exception(ex, $"debug value '{o.Path}'");
            }
        }
    }

    public void Close() => _overlay.Close();
}
