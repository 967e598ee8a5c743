using Pelloran.Content.Showcase;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Ostrelle.TambrelKitIntegration;

namespace Pelloran.Content;

/// <summary>Entry point of the authored content: scenes, templates, settings and tables.</summary>
public static class ContentRoot
{
    /// <summary>Folder of the run-time data files beside the program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The scene a run opens with.</summary>
    public static string StartScene => BootScene.Name;

    /// <summary>The scene the start scene hands over to, where play happens.</summary>
    public static string PlayScene => GameScene.Name;

    /// <summary>Scenes that never touch the player's save: their runs keep it in memory, as for a new player.</summary>
    public static readonly IReadOnlyCollection<string> MemoryStoreScenes = new[] { CreativeScene.Name };

    /// <summary>
    /// Works out, off the loop, the generated pictures the play scene paints or copies when it loads (the washes'
    /// dirt, the tutorial's hand, the icons), so a window can do it while its start screen shows. Safe from any
    /// thread; each picture is still painted once per process.
    /// </summary>
    public static void PrepareAhead()
    {
        _ = Minigames.CarWashTemplates.MudAtlas();
        _ = Minigames.WindowWashTemplates.GrimeTexture();
        _ = Meta.TutorialTemplates.HandPicture;
        Sprite[] icons =
        [
            Hud.HudIcons.Bolt, Hud.HudIcons.Gear, Hud.HudIcons.Hammer, Hud.HudIcons.MotorcycleGetIn, Hud.HudIcons.MotorcycleGetOut, Hud.HudIcons.LevelBadge,
            ServiceIcons.Play, ServiceIcons.Ticket, ServiceIcons.Ring, ServiceIcons.StarFilled, ServiceIcons.StarOutline,
            Icons.MusicOn, Icons.MusicOff, Icons.SoundOn, Icons.SoundOff, Icons.HapticOn, Icons.HapticOff, Icons.Gear,
        ];
        GC.KeepAlive(icons);
        foreach (var mission in Enum.GetValues<MissionType>()) Meta.MissionIcons.For(mission);
    }

    /// <summary>Registers every scene builder of the content.</summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Register(BootScene.Name, BootScene.Build);
        scenes.Register(GameScene.Name, GameScene.Build);
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        scenes.Register(AudioCheckScene.Name, AudioCheckScene.Build);
        scenes.Register(PaintCheckScene.Name, PaintCheckScene.Build);
        scenes.Register(Player.PlayerCheckScene.Name, Player.PlayerCheckScene.Build);
        scenes.Register(CreativeScene.Name, CreativeScene.Build);
        scenes.Register(StorageBuildingDemoScene.Name, StorageBuildingDemoScene.Build);
        scenes.Register(Minigames.TireTreeDebugScene.Name, Minigames.TireTreeDebugScene.Build);
        ServicesCheckScene.Register(scenes);
    }

    /// <summary>
    /// Everything the content puts in place at boot: the scenes, the dialogs by path and, when the boot installed
    /// none, the desktop stand-ins of the outside services; then the kit starts.
    /// </summary>
    public static void Install(EngineHost host, bool headless)
    {
        RegisterScenes(host.Scenes);
        RegisterResources();
        if (ServiceHub.Find() is null) InstallServices(host, headless);
        SdkInitializer.Initialize();
    }

    /// <summary>Templates and assets loaded by path.</summary>
    public static void RegisterResources()
    {
        Resources.Register(DialogSettings.ResourceFolder + SettingDialogTemplate.Name, new DialogSettings(SettingDialogTemplate.Template));
        Resources.Register(GaugeTemplate.Name, GaugeTemplate.Template);
        KitSettingsContent.Register();
        ServiceDialogs.Register();
        Meta.ShopDialogTemplates.Register();
    }

    /// <summary>The stand-ins, for a boot that installed none, configured by services.json when there is one.</summary>
    public static ServiceHub InstallServices(EngineHost host, bool headless)
    {
        var app = AppServices.IsBooted ? AppServices.Info : new AppInfo { DataFolder = AppInfo.DefaultDataFolder() };
        var options = new ServiceOptions();
        var file = Path.Combine(app.DataFolder, ServiceDefaults.ConfigFileName);
        if (File.Exists(file)) options.ApplyFile(file);
        return ServiceHub.Install(host, new ServiceHubSetup
        {
            App = app,
            Options = options,
            Clock = WallClock.Current,
            Headless = headless,
        });
    }
}
