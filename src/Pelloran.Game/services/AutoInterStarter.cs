using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Services;

/// <summary>Starts an ad break after the player has stood idle for <see cref="StandingTime"/> seconds outside every area.</summary>
public sealed class AutoInterStarter : Behaviour
{
    public const float StandingTime = 5.0f;

    private IDragState? _controller;

    /// <summary>The scene's touch controller, set by the scene.</summary>
    public IDragState? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    public float StandingTimer { get; private set; }

    public bool IsShowInter { get; private set; }

    /// <summary>The player's character; looked up again each frame until there is one.</summary>
    public IBreakCharacter? Player { get; private set; }

    protected override void Start()
    {
        IsShowInter = false;
        StandingTimer = 0;
        Player = AdBreakPlayer.Player();
    }

    protected override void Update()
    {
        if (IsShowInter || RemoteConfigManager.RemoteData().InterLeaveAlone <= 0) return;
        // The player may appear after this component starts (or never, in a scene without one).
        Player ??= AdBreakPlayer.Player();
        if (Player is not { } player) return;
        if (player.HasCharacterStaging || DialogController.Reservated || player.IsInArea || (_controller?.IsWorking ?? false))
        {
            StandingTimer = 0;
            return;
        }
        StandingTimer += Time.DeltaTime;
        if (StandingTimer < StandingTime) return;
        StandingTimer = 0;
        if (player.CheckInterstitialTiming()) ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        if (Player is not { } player) return;
        IsShowInter = true;
        player.StopAgent();
        player.StopMotion();
        player.UnequipTool();
        player.EquipStop = true;
        player.StartInterstitial(OnClosed);
    }

    public void OnClosed()
    {
        IsShowInter = false;
        if (Player is not { } player) return;
        player.StartAgent();
        player.StartMotion();
        player.EquipStop = false;
        player.UnequipTool();
    }
}
