using System.Numerics;
using Pelloran.App;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content;

/// <summary>The game scene: the player's part, the dialogs and the debug options.</summary>
public static class GameScene
{
    public const string Name = "Game";
    public static readonly Vector3 CameraPosition = new(0, 12, -12);
    public static readonly Color Ground = Color.Hex("#6FA35A");
    public static readonly Vector2 SettingsButtonSize = new(140, 140);

    public static void Build(Scene scene)
    {
        // The map first: it starts every block and bakes the walkable grid before anything stands on it.
        var map = City.CitySceneContent.Build(scene);
        Scrap.DropPoolTemplates.Build();
        City.AreaBuilders.Build(scene, map);
        Upgrades.WorkerTemplates.Build(scene);
        Scrap.GoldenAssets.BuildTimers();

        // The player's part brings the cameras and the HUD with its settings button; the map is its ground.
        var player = PlayerSceneContent.Build(scene, City.CityAnchors.PlayerSpawn, standInGround: false);
        Meta.TutorialTemplates.Build(map, player);

        var dialogs = new GameObject("DialogController").AddComponent<DialogController>();
        dialogs.SetSettings(DialogSlots());

        new GameObject("AppDebugOptions").AddComponent<AppDebugOptions>();
    }

    /// <summary>The registry's slots by kind.</summary>
    public static DialogSettings?[] DialogSlots()
    {
        var slots = new DialogSettings?[DialogController.SlotCount];
        slots[(int)Dialog.DialogKind.UISetting] = new DialogSettings(SettingDialogTemplate.Template);
        ServiceDialogs.Fill(slots);
        slots[(int)Dialog.DialogKind.GoldenHammer] = new DialogSettings(Scrap.GoldenDialogTemplates.Hammer);
        slots[(int)Dialog.DialogKind.GoldenItem] = new DialogSettings(Scrap.GoldenDialogTemplates.Item);
        slots[(int)Dialog.DialogKind.BrokerReward] = Scrap.BrokerTemplates.Settings;
        slots[(int)Dialog.DialogKind.CollectorReward] = Scrap.CollectorTemplates.Settings;
        slots[(int)Dialog.DialogKind.ChestBox] = Meta.ChestBoxTemplates.DialogSlot;
        slots[(int)Dialog.DialogKind.DailyTask] = Meta.DailyTaskTemplates.Settings;
        slots[(int)Dialog.DialogKind.BSReward] = Upgrades.VisitorTemplates.BlacksmithSlot;
        slots[(int)Dialog.DialogKind.VIPReward] = Upgrades.VisitorTemplates.VipSlot;
        slots[(int)Dialog.DialogKind.ArchitectReward] = Upgrades.VisitorTemplates.ArchitectSlot;
        return slots;
    }
}
