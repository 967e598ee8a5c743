/*
 * Turns a label's string into styled runs and holds the settings it is drawn with. Reading Runs
 * parses the text on first use through ParseRich, which scans for tags, asks TryTag to split each
 * one, and cuts a new run at every tag it accepts. PlainText joins those same runs, so both views
 * agree on what counts as a tag. Assigning a different Value drops the stored runs, and the next
 * read parses again.
 */
using System.Globalization;
using System.Text;

namespace Pelloran.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A run of text with one style, from the rich-text subset.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float? Size);

/// <summary>A UI label: size, colour, alignment, wrapping, bold, and the rich-text tags b, color and size.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextRun[]? _runs;

    /// <summary>
    /// Graphic turns RaycastTarget on by default; a label turns it off so that it does not block
    /// the pointer for what lies beneath.
    /// </summary>
    public Text() { RaycastTarget = false; }

    /// <summary>
    /// Null is stored as an empty string, so the parser never meets a null text.
    /// </summary>
    public string Value { get => _text; set { if (_text == value) return; _text = value ?? ""; _runs = null; } }
    public float FontSize { get; set; } = 36f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;

    /// <summary>Styled runs of the text; tags other than b, color and size are dropped.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RichText ? ParseRich(_text, Bold) : new[] { new TextRun(_text, Bold, null, null) };

    /// <summary>The text without any tags.</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var r in Runs) sb.Append(r.Text);
            return sb.ToString();
        }
    }

    /// <summary>Splits rich text into runs; unknown or broken tags are stripped, never shown.</summary>
    public static TextRun[] ParseRich(string text, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        // Each style has its own stack, so tags of different kinds may overlap without closing in
        // order. The bottom entry is the base style and is never popped, which keeps Peek valid
        // and makes a stray closing tag harmless.
        var bold = new Stack<bool>(); bold.Push(baseBold);
        var colors = new Stack<Color?>(); colors.Push(null);
        var sizes = new Stack<float?>(); sizes.Push(null);
        var sb = new StringBuilder();
        void Flush()
        {
            // Adjacent tags produce no empty run, and empty text gives an empty array.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), bold.Peek(), colors.Peek(), sizes.Peek()));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // A '<' with no '>' after it, or one whose content TryTag refuses, falls through
                // and is kept as plain text.
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1).Trim();
                    if (TryTag(tag, out var kind, out var closing, out var arg))
                    {
                        // The text gathered so far must be cut off before the stacks change, or it
                        // would take the new style: "a<b>c" gives "a" plain, then "c" bold.
                        Flush();
                        switch (kind)
                        {
                            case "b": if (closing) { if (bold.Count > 1) bold.Pop(); } else bold.Push(true); break;
                            case "color":
                                if (closing) { if (colors.Count > 1) colors.Pop(); }
                                else colors.Push(Color.TryParseHex(arg, out var col) ? col : colors.Peek());
                                break;
                            case "size":
                                // An unreadable size pushes the current one again, so its closing
                                // tag still has its own entry to pop.
                                if (closing) { if (sizes.Count > 1) sizes.Pop(); }
                                else sizes.Push(float.TryParse(arg.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) ? sz : sizes.Peek());
                                break;
                        }
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return runs.ToArray();
    }

    private static bool TryTag(string tag, out string kind, out bool closing, out string arg)
    {
        closing = tag.StartsWith('/');
        var body = closing ? tag[1..] : tag;
        var eq = body.IndexOf('=');
        var cut = body.IndexOfAny(new[] { '=', ' ' });
        // The name ends at the first '=' or space: "color=#ff0000" gives "color" and "#ff0000",
        // while "br/" keeps its slash and is refused below.
        kind = (cut >= 0 ? body[..cut] : body).Trim().ToLowerInvariant();
        arg = eq >= 0 ? body[(eq + 1)..].Trim().Trim('"') : "";
        // Any well-formed tag is consumed; only b, color and size change the style.
        return kind.Length > 0 && kind.All(ch => char.IsLetter(ch) || ch == '-' || ch == '_');
    }
}
