/*
 * Checks that NavMesh.EnabledAgents follows agents as they are switched off, hidden through a
 * parent, brought back and destroyed, and that reading it creates no navigation world. The single
 * test walks one host through these changes in order, so each assertion builds on the state left
 * by the one before.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Navigation;

public class NavEnabledAgentsTests
{
    static NavAgent Agent(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        return go.AddComponent<NavAgent>();
    }

    static string Names() => string.Join(",", NavMesh.EnabledAgents.Select(a => a.GameObject.Name));

    [Fact]
    public void Lists_the_enabled_active_agents_as_they_come_and_go()
    {
        using var h = new TestHost();
        Assert.Empty(NavMesh.EnabledAgents);
        Assert.Null(h.Host.FindSystem<NavWorld>());   // asking makes no navigation where there is none

        var group = new GameObject("group");
        var a = Agent("a");
        var b = Agent("b", group.Transform);
        var c = Agent("c");
        h.Step();
        Assert.Equal("a,b,c", Names());

        a.Enabled = false;
        group.SetActive(false);
        Assert.Equal("c", Names());

        a.Enabled = true;
        group.SetActive(true);
        // Returning agents join at the end: c never left, so it leads, then a and b in the order
        // they came back.
        Assert.Equal("c,a,b", Names());

        EngineObject.Destroy(c.GameObject);
        h.Step();
        Assert.Equal("a,b", Names());
    }
}
