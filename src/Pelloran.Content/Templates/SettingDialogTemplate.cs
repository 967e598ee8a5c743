/*
 * Builds the settings dialog on its own overlay canvas and passes the finished parts to
 * UISettingDialog. The dialog component sits on the canvas object, while what is seen hangs under
 * a separate Root child that is handed over as a part. Build lays out the panel from the top down,
 * using Row for the three switches and RowRect alone for the privacy button. Setup comes last
 * because it needs the buttons and icons that those calls return.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content;

/// <summary>The settings dialog: a dimmed backdrop and a panel with the haptics, music, sound and privacy rows and a close button.</summary>
public static class SettingDialogTemplate
{
    public const string Name = "UISettingDialog";
    public const int SortOrder = 100;

    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);
    public static readonly Vector2 PanelSize = new(800, 900);
    public static readonly Color PanelColor = Color.Hex("#2E3646");
    public static readonly Color RowColor = Color.Hex("#465066");
    public static readonly Color CloseColor = Color.Hex("#C0504D");
    public static readonly Color SoundOnColor = new(1, 1, 1, 1);
    public static readonly Color SoundOffColor = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Vector2 RowSize = new(640, 140);
    public const float FirstRowY = 200;
    public const float RowStep = 170;

    public static Template Template { get; } = new(Name, Build);

    private static GameObject Build()
    {
        var canvas = Ui.OverlayCanvas(Name, SortOrder);
        var dialog = canvas.GameObject.AddComponent<UISettingDialog>();

        var root = Ui.Fill("Root", canvas.Transform);
        // Created before the panel so that it comes first among the root's children. It keeps the
        // default raycast setting, unlike the row icons, which turn it off.
        Ui.Image(Ui.Fill("Backdrop", root.Transform), BackdropColor);

        var panel = Ui.Rect("Panel", root.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        Ui.Image(panel, PanelColor);
        // Hangs 40 below the panel's top and is 120 high, so it ends 290 above the centre, 20
        // clear of the first row's top edge at 270.
        var title = Ui.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(600, 120), new Vector2(0, -40), new Vector2(0.5f, 1f));
        Ui.Text(title, "Settings", 64, Color.White, bold: true);

        var close = Ui.Button(Ui.Rect("Close", panel.Transform, new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-30, -30), new Vector2(1f, 1f)),
            CloseColor, "×", 72);
        close.GameObject.AddComponent<ButtonClickCancelSound>();

        var (haptic, hapticIcon) = Row(panel, "Haptics", 0, Icons.HapticOn);
        var (bgm, bgmIcon) = Row(panel, "Music", 1, Icons.MusicOn);
        var (se, seIcon) = Row(panel, "Sound", 2, Icons.SoundOn);
        // Privacy opens no switch state, so it takes the fourth slot as a plain labelled button
        // with no icon to hand back.
        var privacy = Ui.Button(RowRect(panel, "Privacy", 3), RowColor, "Privacy", 48);
        privacy.GameObject.AddComponent<ButtonClickSound>();

        dialog.IsEditor = false;
        // The dialog receives both sprites of each switch and both tints, so it can show either
        // state without reaching back into this template.
        dialog.Setup(new UISettingDialog.Parts
        {
            Root = root.GameObject,
            BtnClose = close,
            BtnHaptic = haptic,
            BtnBgm = bgm,
            BtnSe = se,
            BtnPrivacy = privacy,
            HapticIcon = hapticIcon,
            BgmIcon = bgmIcon,
            SeIcon = seIcon,
            HapticOn = Icons.HapticOn,
            HapticOff = Icons.HapticOff,
            BgmOn = Icons.MusicOn,
            BgmOff = Icons.MusicOff,
            SeOn = Icons.SoundOn,
            SeOff = Icons.SoundOff,
            SoundOnColor = SoundOnColor,
            SoundOffColor = SoundOffColor,
        });
        return canvas.GameObject;
    }

    /// <summary>
    /// Rows count down from FirstRowY: index 0 sits at 200, 1 at 30, 2 at -140 and 3 at -310. With
    /// a height of 140 and a step of 170 there are 30 units between rows, and the fourth ends 70
    /// above the panel's bottom edge.
    /// </summary>
    private static RectTransform RowRect(RectTransform panel, string name, int index) =>
        Ui.Rect(name, panel.Transform, new Vector2(0.5f, 0.5f), RowSize, new Vector2(0, FirstRowY - index * RowStep));

    /// <summary>A switch row: the whole row is the button, its label on the left and its icon on the right.</summary>
    private static (Button Button, Image Icon) Row(RectTransform panel, string name, int index, Sprite icon)
    {
        // The name serves both as the object's name and as the visible label, so renaming a row
        // changes what the player reads.
        var rect = RowRect(panel, name, index);
        var button = Ui.Button(rect, RowColor);
        button.GameObject.AddComponent<ButtonClickSound>();
        var label = Ui.Rect("Label", rect.Transform, new Vector2(0f, 0.5f), new Vector2(400, 100), new Vector2(40, 0), new Vector2(0f, 0.5f));
        Ui.Text(label, name, 48, Color.White, TextAnchor.MiddleLeft, bold: true);
        var iconRect = Ui.Rect("Icon", rect.Transform, new Vector2(1f, 0.5f), new Vector2(100, 100), new Vector2(-40, 0), new Vector2(1f, 0.5f));
        // Starts in the "on" tint with the "on" sprite passed by the caller. Raycasts are off so
        // the icon does not take clicks meant for the row button beneath it.
        var image = Ui.Image(iconRect, SoundOnColor, raycastTarget: false);
        image.Sprite = icon;
        return (button, image);
    }
}
