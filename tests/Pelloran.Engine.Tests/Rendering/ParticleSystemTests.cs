/*
 * Drives ParticleSystem through simulated frames of 1/60 s and checks emission, lifetime, the
 * Stopped event, the particle cap, gravity and pausing. Most timings are given as frame counts, so
 * 60 steps stand for one second. Emission ending and the system stopping are separate moments:
 * Stopped waits until the last particle is gone.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// With the rate at zero, the burst at 0 s of each one-second cycle is the sole automatic
    /// source, which makes counts exact. Nothing calls Play here; the system starts by itself in
    /// the first step.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime, bool loop)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.Duration = 1f;
        ps.EmissionRate = 0;
        ps.StartLifetime = lifetime;
        ps.Bursts.Add(new ParticleBurst(0, count));
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_raises_Stopped_once_after_its_last_particle_died()
    {
        using var h = new TestHost();
        var ps = Burst(12, lifetime: 1.5f, loop: false);
        var stops = new List<int>();
        ps.Stopped += _ => stops.Add(Time.FrameCount);

        h.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        h.Step(60);   // emission over at 1 s, particles still alive
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Empty(stops);
        h.Step(60);
        Assert.Single(stops);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        // Died during frame 91 (1.5 s after the burst in frame 1).
        Assert.InRange(stops[0], 90, 92);
        h.Step(60);
        Assert.Single(stops);

        // Playing again raises the event again: 200 frames leave ample room for the 90 or so that
        // one run takes.
        ps.Play();
        h.Step(200);
        Assert.Equal(2, stops.Count);
    }

    [Fact]
    public void A_loop_bursts_every_cycle_until_stopped_and_then_stops_once()
    {
        using var h = new TestHost();
        var ps = Burst(5, lifetime: 0.5f, loop: true);
        var stops = 0;
        var spawnedFrames = 0;
        ps.Stopped += _ => stops++;
        var last = 0;
        for (var i = 0; i < 190; i++)
        {
            h.Step();
            // A rise in the count marks a burst. This works because particles live 0.5 s and are
            // gone before the next cycle, so the count drops to 0 in between.
            if (ps.ParticleCount > last) spawnedFrames++;
            last = ps.ParticleCount;
        }
        Assert.Equal(4, spawnedFrames);   // cycles starting at 0, 1, 2 and 3 s
        Assert.Equal(0, stops);
        ps.Stop();
        // The burst at 3 s is still alive after 190 frames; its 0.5 s life ends well within these
        // 60.
        h.Step(60);
        Assert.Equal(1, stops);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Stop_with_clear_and_Clear_after_emission_end_stop_at_once()
    {
        using var h = new TestHost();
        var ps = Burst(10, lifetime: 10f, loop: true);
        var stops = 0;
        ps.Stopped += _ => stops++;
        h.Step(2);
        // Without clear, the 10 s particles would hold back Stopped; with it, the next step raises
        // the event.
        ps.Stop(clear: true);
        h.Step();
        Assert.Equal(1, stops);

        ps.Play();
        h.Step(2);
        ps.Stop();
        h.Step();
        Assert.Equal(1, stops);   // particles still alive
        ps.Clear();
        h.Step();
        Assert.Equal(2, stops);
    }

    [Fact]
    public void Emission_never_exceeds_the_cap_and_a_rate_spawns_per_second()
    {
        using var h = new TestHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 30;
        ps.StartLifetime = 100f;
        h.Step(60);
        // 30 per second over one second gives 30; one either way allows for rounding in the
        // accumulated time. The 100 s lifetime keeps deaths out of the count.
        Assert.InRange(ps.ParticleCount, 29, 31);
        // A request beyond the cap is cut down to what fits, without throwing.
        ps.Emit(1000);
        Assert.Equal(ParticleSystem.MaxParticleCap, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_down_and_world_space_particles_stay_when_the_emitter_moves()
    {
        using var h = new TestHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0;
        ps.StartLifetime = 10f;
        ps.GravityModifier = 1;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Transform.Position = new Vector3(5, 0, 0);
        // The particle takes its position at emission, x = 5; moving the emitter to -5 afterwards
        // must not drag it along. Point shape and zero speed leave gravity as its one source of
        // motion.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(-5, 0, 0);
        h.Step(60);
        var p = ps.Particles[0];
        Assert.Equal(5f, p.Position.X, 3);
        // Semi-implicit Euler over one second of 1/60 steps lands a little below g/2.
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);
    }

    [Fact]
    public void Deactivating_the_object_pauses_and_replays_on_activation()
    {
        using var h = new TestHost();
        var ps = Burst(3, lifetime: 0.2f, loop: false);
        h.Step(2);
        ps.GameObject.SetActive(false);
        h.Step(60);
        // One second inactive is five times the 0.2 s lifetime, yet the three particles remain:
        // their ages stood still.
        Assert.Equal(3, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        h.Step(30);
        Assert.Equal(0, ps.ParticleCount);
    }
}
