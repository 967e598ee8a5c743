/*
 * Puts a daily spin stand next to the shipped player and gives tests short verbs for visiting it,
 * pressing its buttons and reading the results. Build must run first, because Stand is null until
 * then and the other stand members go through it. The usual path is Build, Enter, one of the
 * presses, SpinOut and Leave. Changes to the scene go through the game loop, and the waits step
 * frames until a condition holds.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;
using Pelloran.Minigames;
using Pelloran.Player;
using Pelloran.Game.Tests.Scrap;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Meta;

/// <summary>A spin stand on the stand-in ground's west plate, beside the shipped player, the wall at <see cref="ShopRig.W"/>.</summary>
internal sealed class SpinRig : IDisposable
{
    public static readonly Vector3 At = new(-10, 0, 0);
    public static readonly Vector3 Away = new(0, 0, -8);

    public SpinRig(string outcome = "watch")
    {
        Rig = new PickupRig(outcome);
        Game.Wall.Set(ShopRig.W);
    }

    public PickupRig Rig { get; }
    public Core.GameTestHost Game => Rig.Game;
    public CharacterNavigator Player => Rig.Player;
    public Engine.Services.Ads.RewardedVideoStandIn Video => (Engine.Services.Ads.RewardedVideoStandIn)Rig.S.Hub.Rewarded;
    public DailySpinController Stand { get; private set; } = null!;
    public DailySpinGameController Wheel => Stand.GameController!;
    public long Now => UnixTime.GetCurrent();

    /// <summary>Builds the stand with <paramref name="settings"/> (the shipped ones unless told) and puts it in play.</summary>
    public DailySpinController Build(DailySpinSettings? settings = null, bool shipped = true, float speed = 400f, bool play = true)
    {
        // With shipped left true, null settings turn into the shipped ones. With shipped false the
        // argument passes through untouched, so a null there builds a stand that has no settings.
        var s = shipped ? settings ?? DailySpinTemplates.Settings() : settings;
        Stand = Game.InLoop(() =>
        {
            var cell = new GameObject("SpinCell");
            cell.Transform.Position = At;
            var template = new Template("Spin", () => DailySpinTemplates.Build("DailySpin", cell.Transform, s).GameObject);
            return EngineObject.Instantiate(template).GetComponent<DailySpinController>()!;
        });
        Step();
        // The speed source is replaced by a constant before the stand is unlocked, so spins in
        // play draw a known speed. The pattern check lets a stand without a game controller
        // through.
        if (Stand.GameController is { } game) game._drawSpeed = () => speed;
        if (play) Game.InLoop(() => { Stand.unlockGame(); return 0; });
        Step();
        return Stand;
    }

    public void Step(int frames = 1) => Rig.Step(frames);
    public void StepSeconds(double s) => Game.StepSeconds(s);
    public void StepUntil(Func<bool> condition, double seconds = 10) => Rig.StepUntil(condition, seconds);

    public string Board => Stand.UI.TimerTimeText!.Value;
    public string Title => Stand.UI.TimerTitleText!.Value;
    public bool PanelShown => Wheel.UI.Content!.ActiveInHierarchy;
    public bool Shown(Engine.Core.Component c) => c.GameObject.ActiveInHierarchy;
    /// <summary>
    /// The default's SpawnCount of -99 is a marker: reading it back means that the load fell back
    /// to the default and not to a saved record.
    /// </summary>
    public DailySpinData Saved => Game.Save.Load(DailySpinController.DailySpinDataKey, new DailySpinData { SpawnCount = -99 });

    /// <summary>Walks the player in from away, as an entry would.</summary>
    public void Enter()
    {
        // Starting from Away makes the warp below a real entry, even if the player was already
        // standing in the trigger.
        Player.Agent.Warp(Away);
        StepSeconds(0.1);
        Player.Agent.Warp(At + DailySpinTemplates.EnterAt with { Y = 0 });
        StepUntil(() => Stand.IsVisiting, 2);
        StepSeconds(1);
    }

    public void PressSpin() => Game.Click("DailySpinGameUI/Panel/SpinButton");
    public void PressVideo() => Game.Click("DailySpinGameUI/Panel/SpinRewardButton");
    public void PressBonus() => Game.Click("DailySpinGameUI/Panel/SpinAgainButton");
    public void PressClose() => Game.Click("DailySpinGameUI/Panel/CloseButton");

    /// <summary>Runs until the spin under way has paid and its next offer (or the game's end) is in.</summary>
    public SpinReward SpinOut()
    {
        // A video plays first when one is asked for.
        StepUntil(() => Wheel.IsSpinning, 40);
        // The wait for the start has to come first. Just after a press the wheel may not be
        // turning yet, and this wait alone would return at once with the previous reward.
        StepUntil(() => !Wheel.IsSpinning, 15);
        return Wheel.LastReward!;
    }

    /// <summary>
    /// Only waits for the visit to end; whatever ends it, such as the close button, must be
    /// triggered beforehand.
    /// </summary>
    public void Leave() => StepUntil(() => !Stand.IsVisiting, 5);

    /// <summary>
    /// The template is itself a SellPopupper that the search can return, so it is left out by
    /// reference.
    /// </summary>
    public SellPopupper[] Popups => EngineObject.FindObjectsByType<SellPopupper>().Where(p => !ReferenceEquals(p, Wheel.SellPopupperTemplate)).ToArray();

    public DropItem[] Pieces => EngineObject.FindObjectsByType<DropItem>();

    public void Dispose() => Rig.Dispose();
}
