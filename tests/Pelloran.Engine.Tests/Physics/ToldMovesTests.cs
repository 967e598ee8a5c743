using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Collision;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Colliders;

/// <summary>
/// Once the same colliders stay in play, a step places again only those whose pose or shape it was told
/// changed: every way a still collider can come to touch another must tell it.
/// </summary>
public class ToldMovesTests
{
    public static TheoryData<string> Changes => new()
    {
        "its parent moves",
        "its grandparent turns",
        "its radius grows",
        "it turns into a trigger",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_collider_that_comes_to_touch_another_enters_on_the_next_step(string change)
    {
        using var h = new TestHost(dt: EngineDefaults.FixedStep);
        var grand = new GameObject("Grand");
        var parent = new GameObject("Parent", grand.Transform);
        var probe = new GameObject("Probe", parent.Transform);
        probe.Transform.LocalPosition = new Vector3(3, 0, 0);
        var sphere = probe.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = change != "it turns into a trigger";
        var target = new GameObject("Target");
        target.Transform.Position = change switch
        {
            "its radius grows" => new Vector3(4.5f, 0, 0),
            "it turns into a trigger" => new Vector3(3.5f, 0, 0),
            _ => Vector3.Zero,
        };
        target.AddComponent<SphereCollider>().Radius = 0.5f;
        target.AddComponent<TriggerLog>().Id = "Target";
        // A mover elsewhere keeps the steps on the path that places only what moved.
        var mover = new GameObject("Mover");
        mover.Transform.Position = new Vector3(0, 50, 0);
        mover.AddComponent<SphereCollider>().IsTrigger = true;
        h.Step(5);
        Assert.Empty(TriggerLog.Journal);

        mover.Transform.Position += Vector3.UnitX;
        switch (change)
        {
            case "its parent moves": parent.Transform.LocalPosition = new Vector3(-3, 0, 0); break;
            case "its grandparent turns": grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); grand.Transform.Position = new Vector3(3, 0, 0); break;
            case "its radius grows": sphere.Radius = 1.2f; break;
            case "it turns into a trigger": sphere.IsTrigger = true; break;
        }
        h.Step();
        Assert.Equal(new[] { "Target.Enter(Probe)" }, TriggerLog.Journal);
    }
}
