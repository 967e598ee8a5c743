/*
 * Plays the same scripted minute twice, once drawn and once headless, and requires identical
 * outcomes. PlayAMinute boots a FullMapPlay, traces each change of scrap or coins with its frame
 * number, and returns that trace with the bytes of the save and the service log. In the drawn run
 * StandInRenderer does a window's per-frame reads, so any effect they have on the game shows as a
 * difference.
 */
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Tests.Frames;

/// <summary>A headless run skips what only a screen shows; the game must not notice.</summary>
public sealed class HeadlessParityTests
{
    /// <summary>Reads what a window reads each frame: the renderers' visibility and bounds, and every canvas's graphics.</summary>
    private static void StandInRenderer(EngineHost host)
    {
        var world = RenderWorld.Of(host);
        host.Register(FramePhase.Render, () =>
        {
            var seen = 0;
            foreach (var r in world.Renderers)
                if (r.IsActiveAndEnabled && r.IsVisible && r.Bounds.Size.X >= 0) seen++;
            // The UI system may not exist yet in early frames, so its absence is tolerated.
            if (host.FindSystem<UiSystem>() is { } ui)
                foreach (var c in ui.CanvasesTopFirst())
                    foreach (var g in c.GetComponentsInChildren<Graphic>())
                        if (g.IsDrawn) seen++;
            Assert.True(seen >= 0);
        });
    }

    private static (byte[] Save, byte[] Services, string Trace) PlayAMinute(bool headless)
    {
        // The frames on which scrap and coins change: a piece that flies where the other run's lands at once shows here.
        var trace = new System.Text.StringBuilder();
        // No real pair of counts is expected to be negative, so the first frame with a player is
        // recorded as well.
        var last = (-1, -1);
        using var play = new FullMapPlay(host =>
        {
            // Set before the boot scene loads, so the whole run from boot onward is in one mode.
            host.Headless = headless;
            if (!headless) StandInRenderer(host);
            host.Register(FramePhase.EndOfFrame, () =>
            {
                if (Pelloran.Player.PlayerAccsessor.Player is null) return;
                var now = (Pelloran.Core.DataStore.PlayerData.Scrap, Pelloran.Core.DataStore.PlayerData.Coin);
                if (now != last) trace.Append(Time.FrameCount).Append(": ").Append(now).Append('\n');
                last = now;
            });
        });
        play.Round();
        play.Walk();
        play.Round();
        play.Game.StepSeconds(9);
        play.Game.Quit();
        // Read after Quit, so that anything written on quitting is included, and before play is
        // disposed, which deletes its folder.
        return (File.ReadAllBytes(play.Game.SavePath), File.ReadAllBytes(Path.Combine(play.Folder, Pelloran.Engine.Services.Hub.ServiceLog.FileName)), trace.ToString());
    }

    [Fact]
    public void A_scripted_minute_changes_scrap_and_coins_on_the_same_frames_and_leaves_the_same_save_and_service_log_headless_as_drawn()
    {
        var drawn = PlayAMinute(headless: false);
        var headless = PlayAMinute(headless: true);
        // Keeps two nearly empty logs from passing as equal.
        Assert.True(drawn.Services.Length > 1000, $"service log of {drawn.Services.Length} B");
        Assert.Equal(drawn.Trace, headless.Trace);
        // Comparing as text first gives a readable difference on failure; the byte comparisons
        // below are stricter, since decoding can turn different invalid bytes into the same
        // character.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(drawn.Save), System.Text.Encoding.UTF8.GetString(headless.Save));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(drawn.Services), System.Text.Encoding.UTF8.GetString(headless.Services));
        Assert.Equal(drawn.Save, headless.Save);
        Assert.Equal(drawn.Services, headless.Services);
    }
}
