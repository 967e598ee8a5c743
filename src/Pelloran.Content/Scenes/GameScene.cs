using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content;

/// <summary>The game scene as far as the core goes: ground, dialogs, debug options and a settings button.</summary>
public static class GameScene
{
    public const string Name = "Game";
    public static readonly Vector3 CameraPosition = new(0, 12, -12);
    public static readonly Color Ground = Color.Hex("#6FA35A");
    public static readonly Vector2 SettingsButtonSize = new(140, 140);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(Vector3.Zero);

        var ground = new GameObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Plane;
        renderer.Material.Color = Ground;
        ground.Transform.LocalScale = new Vector3(4, 1, 4);

        var dialogs = new GameObject("DialogController").AddComponent<DialogController>();
        dialogs.SetSettings(DialogSlots());

        new GameObject("AppDebugOptions").AddComponent<AppDebugOptions>();

        var hud = Ui.OverlayCanvas("HUD");
        var rect = Ui.Rect("Settings", hud.Transform, new Vector2(1f, 1f), SettingsButtonSize, new Vector2(-40, -40), new Vector2(1f, 1f));
        var button = Ui.Button(rect, Color.Hex("#2E3646"));
        var icon = Ui.Image(Ui.Rect("Icon", rect.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100)), Color.White, raycastTarget: false);
        icon.Sprite = Icons.Gear;
        button.GameObject.AddComponent<ButtonClickSound>();
        button.GameObject.AddComponent<SettingsButton>();
    }

    /// <summary>The registry's slots by kind.</summary>
    public static DialogSettings?[] DialogSlots()
    {
        var slots = new DialogSettings?[DialogController.SlotCount];
        slots[(int)Dialog.DialogKind.UISetting] = new DialogSettings(SettingDialogTemplate.Template);
        ServiceDialogs.Fill(slots);
        return slots;
    }
}
