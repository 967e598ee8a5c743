/*
 * Drives two trigger colliders through fixed steps and checks which Enter, Stay and Exit events
 * each side receives. Pair builds objects A and B, whose TriggerLog components write to one static
 * journal. Each test then steps a TestHost, changes a shape, a parent or a listener, and steps
 * again. The journal is cleared between phases, so an assertion sees just the events since the
 * last clear.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Colliders;

/// <summary>Triggers that stand still keep their world shape and their pairs between steps; whatever changes them must still count.</summary>
public class StillTriggerTests
{
    /// <summary>
    /// Counts its own Stay calls and opens the protected HearTriggerStay switch to the test. It
    /// hears stays until told otherwise.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Stays;
        public void Hear(bool hear) => HearTriggerStay(hear);
        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Puts A's sphere at the origin and B at (bx, 0, 0). Clearing the journal here matters because
    /// it is static and would otherwise carry events over from an earlier test.
    /// </summary>
    private static (GameObject A, GameObject B) Pair(float bx, Func<GameObject, Collider> shape)
    {
        TriggerLog.Journal.Clear();
        var a = new GameObject("A");
        a.AddComponent<SphereCollider>().IsTrigger = true;
        a.AddComponent<TriggerLog>().Id = "A";
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(bx, 0, 0);
        shape(b).IsTrigger = true;
        b.AddComponent<TriggerLog>().Id = "B";
        return (a, b);
    }

    /// <summary>
    /// Each name needs a case in Reach as well as a fitting collider in the test; without one
    /// nothing changes and the Enter assertion fails.
    /// </summary>
    public static TheoryData<string> Growths => new() { "box size", "box centre", "sphere radius", "sphere centre", "capsule height" };

    [Theory]
    [MemberData(nameof(Growths))]
    public void A_still_trigger_whose_shape_grows_or_shrinks_in_place_enters_and_exits(string change)
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        // B starts 2 away, out of A's reach. The capsule must lie along x, or changing its height
        // would not bring it nearer to A.
        var (_, b) = Pair(2f, go => change switch
        {
            "box size" or "box centre" => go.AddComponent<BoxCollider>(),
            "capsule height" => go.AddComponent<CapsuleCollider>().Also(c => { c.Direction = 0; c.Height = 1; }),
            _ => go.AddComponent<SphereCollider>(),
        });
        h.Step(3);
        Assert.Empty(TriggerLog.Journal);

        // Changes one collider property and leaves the transform alone. Far values bring B to A: a
        // size of 4 spans x = 0 to 4, and a centre of -1.5 moves the shape to x = 0.5.
        void Reach(bool far)
        {
            switch (change)
            {
                case "box size": b.GetComponent<BoxCollider>()!.Size = new Vector3(far ? 4 : 1, 1, 1); break;
                case "box centre": b.GetComponent<BoxCollider>()!.Center = new Vector3(far ? -1.5f : 0, 0, 0); break;
                case "sphere radius": b.GetComponent<SphereCollider>()!.Radius = far ? 2f : 0.5f; break;
                case "sphere centre": b.GetComponent<SphereCollider>()!.Center = new Vector3(far ? -1.5f : 0, 0, 0); break;
                case "capsule height": b.GetComponent<CapsuleCollider>()!.Height = far ? 4 : 1; break;
            }
        }

        Reach(far: true);
        h.Step();
        Assert.Equal(new[] { "A.Enter(B)", "B.Enter(A)" }, TriggerLog.Journal);
        TriggerLog.Journal.Clear();
        h.Step();
        Assert.Equal(new[] { "A.Stay(B)", "B.Stay(A)" }, TriggerLog.Journal);
        TriggerLog.Journal.Clear();
        Reach(far: false);
        h.Step();
        Assert.Equal(new[] { "A.Exit(B)", "B.Exit(A)" }, TriggerLog.Journal);
    }

    [Fact]
    public void A_still_trigger_moved_under_the_other_ones_object_leaves_the_pair()
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        var (a, b) = Pair(0.5f, go => go.AddComponent<SphereCollider>());
        // Lets the pair form first, so that clearing the journal leaves room for the exits alone.
        h.Step(2);
        TriggerLog.Journal.Clear();
        b.Transform.SetParent(a.Transform);   // the world pose stays: only the branch changed
        h.Step();
        Assert.Equal(new[] { "A.Exit(B)", "B.Exit(A)" }, TriggerLog.Journal);
    }

    [Fact]
    public void A_behaviour_that_stops_hearing_stays_misses_them_until_it_hears_again_and_the_other_side_never_misses_one()
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        var (a, _) = Pair(0.5f, go => go.AddComponent<SphereCollider>());
        var quiet = a.AddComponent<Quiet>();
        h.Step(3);
        // The first of the three steps is the Enter, which leaves two Stays.
        Assert.Equal(2, quiet.Stays);

        quiet.Hear(false);
        TriggerLog.Journal.Clear();
        h.Step(3);
        Assert.Equal(2, quiet.Stays);
        Assert.Equal(3, TriggerLog.Journal.Count(e => e == "B.Stay(A)"));

        quiet.Hear(true);
        h.Step(2);
        Assert.Equal(4, quiet.Stays);
        // Switching the listener off and on must not break the pair and form it again.
        Assert.DoesNotContain(TriggerLog.Journal, e => e.Contains("Enter") || e.Contains("Exit"));
    }
}

internal static class AlsoExtension
{
    /// <summary>
    /// Runs the action and returns the value, so a collider can be set up inside a switch arm. With
    /// a struct the action would change a copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act) { act(value); return value; }
}
