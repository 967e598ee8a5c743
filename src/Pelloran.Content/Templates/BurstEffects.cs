using Pelloran.Player;

namespace Pelloran.Content;

/// <summary>The one shape every one-shot particle effect shares: a world-space cone burst, stopped, with its starter.</summary>
internal static class BurstEffects
{
    /// <summary>A hidden effect named <paramref name="name"/>; <paramref name="shape"/> sets its bursts, sizes and colours.</summary>
    public static GameObject Build(string name, Action<ParticleSystem> shape)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.05f;
        ps.EmissionRate = 0;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Shape = ParticleShape.Cone;
        shape(ps);
        ps.Material = new Material(name) { Unlit = true, Color = Color.White };
        go.Transform.LocalEulerAngles = new System.Numerics.Vector3(-90, 0, 0);
        var callback = go.AddComponent<VFXCallbacker>();
        var starter = go.AddComponent<VFXStarter>();
        starter._particle = ps;
        starter._callback = callback;
        go.SetActive(false);
        return go;
    }
}
