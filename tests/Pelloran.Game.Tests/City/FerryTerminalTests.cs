/*
 * Tests the ferry terminal by loading the whole game scene into a test host and advancing it frame
 * by frame. State the scene must find when it starts, such as paid locks in DataStore.PlayerData,
 * is written before Load; unlocks and warps come after it and run inside the game loop. The
 * properties look the terminal, map and kiosk up again on each use, so after a second load they
 * return the new scene's objects.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;

namespace Pelloran.Game.Tests.City;

/// <summary>The ferry terminal on (2,5) of the shipped game scene.</summary>
public sealed class FerryTerminalTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Single throws unless exactly one terminal is found, so after a reload it also checks that
    /// the old one has left the lookup.
    /// </summary>
    private FerryTerminalController Terminal => EngineObject.FindObjectsByType<FerryTerminalController>().Single();

    private static WorldMap Map => GameObject.FindWithTag(WorldMapAccessor.TAG)!.GetComponent<WorldMap>()!;

    private GameObject Kiosk => Terminal._unlockObject!.GameObject;

    /// <summary>
    /// Runs just one frame after the build. The test of an already paid terminal depends on that,
    /// since it checks the first frame.
    /// </summary>
    private void Load()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step();
    }

    private IEnumerable<GameObject> Pops() =>
        EngineObject.FindObjectsByType<ParticleSystem>().Select(p => p.GameObject).Where(g => g.Name.StartsWith("FerryPop", StringComparison.Ordinal));

    [Fact]
    public void On_a_new_save_the_kiosk_hides_the_sailor_idles_and_the_ferry_lies_offshore()
    {
        Load();
        Assert.False(Kiosk.ActiveSelf);
        Assert.True(Terminal._sailor!.IsPlaying(Terminal._sailorIdle!));
        AssertNear(new Vector3(60, 0, 50), Terminal._slideObject!.Position);
        Assert.Null(Terminal.Transform.Parent!.Find("Placeholder"));
        Assert.NotNull(Map.Transform.Find("Trees_4_10"));

        // OnValidate is called by hand so that the changed count takes effect: a count of 3 must
        // put the slide at local Z -70.
        _game.InLoop(() => { Terminal._slideCount = 3; Terminal.OnValidate(); return 0; });
        Assert.Equal(-70f, Terminal._slideObject.LocalPosition.Z);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Unlocking_pops_above_the_kiosk_then_shows_it_250_ms_later(float timeScale)
    {
        Load();
        Time.TimeScale = timeScale;
        var block = Map.FindBlock(2, 5)!;
        // Elapsed time is not negative, so -1 can stand for "not raised yet" in both loops below.
        var raisedAt = -1.0;
        Vector3? popAt = null;
        block.OnUnlocked += () => raisedAt = Time.UnscaledElapsed;
        _game.InLoop(() => { block.ForceUnlock(); return 0; });
        for (var i = 0; i < 600 && raisedAt < 0; i++) _game.Step();
        // The loop above ends with the frame that raised the event, so the pop must already exist
        // in that same frame, while the kiosk is still hidden.
        popAt = Pops().FirstOrDefault()?.Transform.Position;
        Assert.NotNull(popAt);
        AssertNear(Kiosk.Transform.Position + new Vector3(0, 7, 0), popAt!.Value);
        Assert.False(Kiosk.ActiveSelf);
        while (!Kiosk.ActiveSelf && Time.UnscaledElapsed - raisedAt < 1) _game.Step();
        var unscaled = Time.UnscaledElapsed - raisedAt;
        // The wait follows scaled time but is measured unscaled: 0.25 s at scale 1 and 0.125 s at
        // scale 2, give or take one and a half frames (0.025 s).
        Assert.InRange(unscaled, 0.25 / timeScale - 1.5 / 60, 0.25 / timeScale + 1.5 / 60);
    }

    [Fact]
    public void A_terminal_paid_in_an_earlier_run_shows_its_kiosk_in_the_first_frame_without_a_pop()
    {
        DataStore.PlayerData.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 0, 2, 5), 0);
        Load();
        Assert.True(Kiosk.ActiveSelf);
        Assert.Empty(Pops());
    }

    [Fact]
    public void Stepping_up_to_the_kiosk_turns_to_the_bridge_view_and_the_road_brings_the_default_back()
    {
        DataStore.PlayerData.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 0, 2, 5), 0);
        // The road cell is paid as well, because the player is later warped to its centre.
        DataStore.PlayerData.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 0, 2, 4), 0);
        Load();
        _game.Step();
        var player = PlayerAccsessor.Player!;
        var set = PlayerCamera.Vcam!;
        _game.InLoop(() => { player.Agent.Warp(FerryTerminalTemplates.DetectorAt with { Y = 0 }); return 0; });
        _game.StepSeconds(1.5);
        Assert.Same(set.Bridge, PlayerCamera.Brain!.ActiveVirtualCamera);

        _game.InLoop(() => { player.Agent.Warp(BlockTemplate.CellCentre(2, 4)); return 0; });
        _game.StepSeconds(1.5);
        Assert.Same(set.Default, PlayerCamera.Brain!.ActiveVirtualCamera);
    }

    [Fact]
    public void A_reload_inside_the_wait_logs_no_error_and_the_new_terminal_plays()
    {
        Load();
        var block = Map.FindBlock(2, 5)!;
        var raised = false;
        block.OnUnlocked += () => raised = true;
        _game.InLoop(() => { block.ForceUnlock(); return 0; });
        for (var i = 0; i < 600 && !raised; i++) _game.Step();
        // 0.1 s is shorter than the 0.25 s wait, so the reload comes while the old terminal still
        // has its kiosk to show.
        _game.StepSeconds(0.1);
        Load();
        _game.StepSeconds(1);
        Assert.True(Kiosk.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
