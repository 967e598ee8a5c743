/*
 * Pins down when a behaviour's callbacks run relative to AddComponent, activation, frames, scene
 * loads, Instantiate and Destroy. Each test makes a TestHost first, builds objects with Recorder
 * behaviours, drives frames through Step and then compares the journal with an exact list. The
 * order of lines in that journal is the contract under test, and exact lists also catch callbacks
 * that come once too often. Several expectations rest on the 1/60 s test frame against the 0.02 s
 * fixed step, so changing either shifts where FixedUpdate appears.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Core;

public class LifecycleTests
{
    private static List<string> J => Recorder.Journal;

    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_on_an_active_object()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, J);
        h.Step(2); // the first 1/60 s frame is shorter than one 0.02 s step
        // Two frames add up to 0.0333 s, enough for one fixed step, which runs ahead of the second
        // Update.
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".Update", ".FixedUpdate", ".Update" }, J);
        Assert.True(r.IsAlive());
    }

    [Fact]
    public void Inactive_object_wakes_at_its_first_activation()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        // The object is switched off before the add; otherwise Awake would already run inside
        // AddComponent.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        h.Step(3);
        Assert.Empty(J);
        go.SetActive(true);
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, J);
    }

    [Fact]
    public void A_built_scene_wakes_depth_first_and_no_Start_runs_before_the_last_Awake()
    {
        using var h = new TestHost();
        h.Host.Scenes.Register("S", _ =>
        {
            var root = new GameObject("root");
            // Ids are set after AddComponent, yet the journal shows "root.Awake", so wake-ups must
            // be held back until the scene builder has returned.
            root.AddComponent<Recorder>().Id = "root";
            var child = new GameObject("child", root.Transform);
            child.AddComponent<Recorder>().Id = "child";
            var other = new GameObject("other");
            other.AddComponent<Recorder>().Id = "other";
            // Made after "other" but expected to wake before it, which shows that the order
            // follows the tree and not creation.
            var grand = new GameObject("grand", child.Transform);
            grand.AddComponent<Recorder>().Id = "grand";
        });
        h.Host.Scenes.LoadSceneNow("S");
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "grand.Awake", "grand.OnEnable", "other.Awake", "other.OnEnable" }, J);
        Assert.DoesNotContain(J, s => s.EndsWith(".Start"));
    }

    [Fact]
    public void Start_runs_before_the_first_FixedUpdate_even_when_added_mid_frame()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        var first = go.AddComponent<Recorder>();
        first.Id = "first";
        // The guard keeps this to a single Late, since the hook runs again in the second frame.
        first.OnUpdate = r => { if (!r.GameObject.TryGetComponent<Late>(out _)) r.GameObject.AddComponent<Late>(); };
        // Frame one has no fixed step and adds Late during Update. Frame two has one, so Late's
        // Start must come ahead of that step and not just ahead of Update.
        h.Step(2);
        var late = J.Where(s => s.StartsWith("late.")).ToList();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update" }, late.Take(5));
    }

    private sealed class Late : Recorder
    {
        /// <summary>
        /// Set in the constructor because Awake runs inside AddComponent, before a caller could
        /// assign the id.
        /// </summary>
        public Late() { Id = "late"; }
    }

    [Fact]
    public void Deactivate_and_reactivate_call_OnDisable_then_OnEnable_without_a_second_Awake_or_Start()
    {
        using var h = new TestHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        h.Step();
        // Drops the wake-up, Start and first Update, leaving only what the toggling causes.
        J.Clear();
        parent.SetActive(false);
        h.Step();
        parent.SetActive(true);
        h.Step();
        // The fixed step of frame two passes while the child is off and is not made up later. It
        // leaves 0.0133 s over, and frame three raises that to 0.03 s, enough for the one
        // FixedUpdate listed.
        Assert.Equal(new[] { ".OnDisable", ".OnEnable", ".FixedUpdate", ".Update" }, J);
    }

    [Fact]
    public void Destroy_stops_callbacks_at_once_and_tears_down_at_the_end_of_the_frame()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        var victim = go.AddComponent<Recorder>();
        victim.Id = "v";
        var token = victim.DestroyToken;
        var killer = new GameObject("k").AddComponent<Recorder>();
        killer.Id = "k";
        h.Step();
        J.Clear();
        killer.OnUpdate = _ =>
        {
            // Destroying the object makes its components read as dead at once, while the token,
            // OnDisable and OnDestroy wait for the end of the frame.
            EngineObject.Destroy(go);
            Assert.False(go.IsAlive());
            Assert.False(victim.IsAlive());
            Assert.False(token.IsCancellationRequested);
            J.Add("after-destroy");
        };
        // The victim was created first, so it updates before the killer; in the next frame it gets nothing.
        h.Step();
        Assert.True(token.IsCancellationRequested);
        Assert.Equal(new[] { "v.FixedUpdate", "k.FixedUpdate", "v.Update", "k.Update", "after-destroy", "v.OnDisable", "v.OnDestroy" }, J);
        J.Clear();
        EngineObject.Destroy(go); // a repeat is a no-op
        h.Step();
        Assert.DoesNotContain(J, s => s.StartsWith("v."));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_scaled_seconds()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        EngineObject.Destroy(go, 0.5f);
        // 29 frames make 0.483 s, just short of the delay; the 30th reaches 0.5 s, and teardown
        // follows within that same frame.
        h.Step(29);
        Assert.True(go.IsAlive());
        h.Step(1);
        Assert.False(go.IsAlive());
        Assert.Contains(".OnDestroy", J);
    }

    [Fact]
    public void A_throwing_Update_is_logged_with_path_and_type_and_the_others_still_run()
    {
        using var h = new TestHost();
        var parent = new GameObject("Root");
        // Created before "Good", so its exception comes first in each frame and would cut off the
        // other update if it escaped.
        var bad = new GameObject("Bad", parent.Transform).AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("Good").AddComponent<Recorder>();
        good.Id = "good";
        h.Step(2);
        Assert.Equal(2, J.Count(s => s == "good.Update"));
        Assert.Contains(h.Errors, e => e.Contains("Root/Bad") && e.Contains("Recorder") && e.Contains("boom"));
    }

    [Fact]
    public async Task Scene_load_happens_at_the_end_of_the_frame_and_awaiters_resume_next_frame()
    {
        using var h = new TestHost();
        h.Host.Scenes.Register("A", _ => new GameObject("inA"));
        h.Host.Scenes.Register("B", _ => new GameObject("inB"));
        h.Host.Scenes.LoadSceneNow("A");
        var kept = new GameObject("kept");
        // Without this call, kept would go down with scene A, where it was created.
        EngineObject.DontDestroyOnLoad(kept);
        var inA = h.Host.Scenes.ActiveScene.RootObjects.Single(g => g.Name == "inA");
        var task = SceneManager.LoadSceneAsync("B");
        var resumedFrame = -1;
        // Posting makes the await start on the loop during Step, so its continuation comes back
        // through the host's context and can be tied to a frame number.
        h.Host.SyncContext.Post(async _ => { await task; resumedFrame = Time.FrameCount; }, null);
        h.Step();
        var loadFrame = Time.FrameCount;
        Assert.False(inA.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal("B", h.Host.Scenes.ActiveScene.Name);
        h.Step();
        Assert.Equal(loadFrame + 1, resumedFrame);
        // An unknown name throws nothing: the task is already complete, its result is false, and
        // the error log names the scene.
        var nope = SceneManager.LoadSceneAsync("Nope");
        Assert.True(nope.IsCompletedSuccessfully);
        Assert.False(await nope);
        Assert.Contains(h.Errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void FindFirstObjectByType_sees_kept_and_scene_objects_but_not_inactive_ones()
    {
        using var h = new TestHost();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Recorder>().Id = "hidden";
        hidden.SetActive(false);
        Assert.Null(EngineObject.FindFirstObjectByType<Recorder>());
        var shown = new GameObject("shown").AddComponent<Recorder>();
        Assert.Same(shown, EngineObject.FindFirstObjectByType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsByType<Recorder>(includeInactive: true).Length);
    }

    [Fact]
    public void Instantiate_wakes_the_copy_before_returning_and_only_templates_can_be_copied()
    {
        using var h = new TestHost();
        var template = new Template("Thing", () =>
        {
            // As in a scene builder, the ids are assigned after AddComponent but show up in the
            // Awake entries, so the whole tree is built before any of it wakes.
            var root = new GameObject("Thing");
            root.AddComponent<Recorder>().Id = "t";
            new GameObject("Part", root.Transform).AddComponent<Recorder>().Id = "part";
            return root;
        });
        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "part.Awake", "part.OnEnable" }, J);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // A copy counts as a valid source because it came from a template; the plain object below
        // did not, and the exception names it.
        var again = EngineObject.Instantiate(copy);
        Assert.NotSame(copy, again);
        var plain = new GameObject("plain");
        var ex = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(plain));
        Assert.Contains("plain", ex.Message);
    }
}
