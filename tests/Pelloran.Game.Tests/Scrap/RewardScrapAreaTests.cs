/*
 * Takes a group of two reward areas from the player's entry to the answer given in its dialog.
 * Load wires the group by hand inside the rig's scene, with trigger, dialog, camera and wreck
 * templates, and then starts play mode. Enter fires the trigger by warping the player out and in
 * again, after which a test presses a button. A watched video must open both areas, and a refusal
 * must open neither.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>An older reward group of two areas on the stand-in ground's west plate, with the real offer dialog.</summary>
public sealed class RewardScrapAreaTests : IDisposable
{
    private static readonly Vector3 GroupAt = new(-10, 0, 0);
    private static readonly Vector3 Outside = new(0, 0, -6);
    /// <summary>
    /// Each area is worth 50 times 1.5, which is 75 scrap, so the two together are offered as 150.
    /// </summary>
    private static readonly RewardScrapAreaSettings Settings = new() { SpawnTime = 5, HitPoint = 10, BaseDrop = 50, ScaleFactor = 1.5f };

    private PickupRig _rig = null!;
    private RewardScrapAreaGroupController _group = null!;
    private RewardScrapDialog _dialog = null!;

    /// <summary>
    /// The rig is made in Load, not in a constructor, so it is still null if Load threw early.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    private static Template Wreck() => new("Wreck", () =>
    {
        var root = new GameObject("Wreck");
        var wreck = root.AddComponent<Scrapper>();
        var list = new List<ScrapedObject>();
        for (var i = 0; i < 3; i++)
        {
            var part = new GameObject("Part" + i, root.Transform);
            var model = new GameObject("Model", part.Transform);
            new GameObject(ScrapedObject.EffectPointName, model.Transform);
            var scraped = part.AddComponent<ScrapedObject>();
            // Model and effect point are created above, so they are in place when the part
            // validates itself.
            scraped.OnValidate();
            list.Add(scraped);
        }
        wreck._scrapedObjects = list.ToArray();
        // Returned inactive, so the wreck stays hidden until whoever spawns it switches it on.
        root.SetActive(false);
        return root;
    });

    private void Load(string outcome)
    {
        _rig = new PickupRig(outcome, build: () =>
        {
            var go = new GameObject("RewardGroup");
            go.Transform.Position = GroupAt;
            // Stays inactive while the fields are filled, so the components do not wake up half
            // wired; it is switched on as the last step.
            go.SetActive(false);
            _group = go.AddComponent<RewardScrapAreaGroupController>();
            _group._settings = Settings;
            var entrance = new GameObject("Entrance", go.Transform);
            var box = entrance.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 2, 3);
            _group._detector = entrance.AddComponent<CharacterDetector>();
            _group._areaControllers = Enumerable.Range(0, 2).Select(i =>
            {
                var a = new GameObject("Area" + i, go.Transform).AddComponent<RewardScrapAreaController>();
                a._scrapper = Wreck();
                // Both areas share the group's detector, so one entrance serves them all.
                a._detector = _group._detector;
                return a;
            }).ToArray();
            _dialog = RewardScrapYardTemplates.Dialog(go.Transform);
            _group._dialog = _dialog;
            var cam = new GameObject("GroupVcam", go.Transform);
            _group._vcam = cam.AddComponent<VirtualCamera>();
            // Kept off so that the player's default camera stays live until the group shows its
            // own.
            cam.SetActive(false);
            go.SetActive(true);
        });
        // A power of 1 strikes with 2 points, the figure the drop count in the watched test rests
        // on.
        DataStore.PlayerData.HammerPower = 1f;
        _rig.Game.InLoop(() => { _group.PlayMode(); return 0; });
        _rig.Step(2);
    }

    private CharacterNavigator Player => _rig.Player;

    private void Enter()
    {
        // The trigger answers to a crossing, so the player is first taken out; the short waits let
        // the physics see each position.
        Player.Agent.Warp(Outside);
        _rig.Game.StepSeconds(0.1);
        Player.Agent.Warp(GroupAt);
        _rig.Game.StepSeconds(0.1);
    }

    /// <summary>
    /// Both counts are taken in one call inside the loop, so no frame passes between them in which
    /// drops could be collected or added.
    /// </summary>
    private int Hit(RewardScrapAreaController area) =>
        _rig.Game.InLoop(() => { var before = EngineObject.FindObjectsByType<DropItem>().Length; area.OnHammerHit(Player); return EngineObject.FindObjectsByType<DropItem>().Length - before; });

    [Fact]
    public void A_watched_offer_opens_both_areas_to_the_hammer_and_gives_the_player_back()
    {
        Load("watch");
        var a = _group._areaControllers[0];
        // Before an offer is earned, a hit neither drops scrap nor costs the wreck any of its 10
        // points.
        Assert.Equal(0, Hit(a));
        Assert.Equal(10m, a.Current!.HP);

        Enter();
        _rig.StepUntil(() => _dialog.Root!.ActiveSelf, 2);
        Assert.True(_rig.Frozen);
        Assert.Equal("150", _dialog.ScaleFactor!.Value);
        Assert.Same(_group._vcam, _rig.Live);
        _rig.Game.Click("RewardScrapDialog/Root/Panel/RewardButton");
        _rig.StepUntil(() => _group._areaControllers.All(x => x.IsRewarded), 8);
        _rig.Game.StepSeconds(2);
        Assert.False(_rig.Frozen);
        Assert.Same(PlayerCamera.Vcam!.Default, _rig.Live);

        // 75 scrap in 10 points: 7 a point, 14 units a hit of 2, on up to 9 pieces.
        Assert.Equal(9, Hit(a));
    }

    [Fact]
    public void Closing_the_offer_grants_nothing()
    {
        Load("watch");
        Enter();
        _rig.StepUntil(() => _dialog.Root!.ActiveSelf, 2);
        _rig.Game.Click("RewardScrapDialog/Root/Panel/NoThanks");
        _rig.Game.StepSeconds(2);
        // Two seconds have passed since the refusal, so a late grant would show here too.
        Assert.All(_group._areaControllers, x => Assert.False(x.IsRewarded));
        Assert.False(_rig.Frozen);
    }
}
