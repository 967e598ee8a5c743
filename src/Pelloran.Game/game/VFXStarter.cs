using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>A particle-effect template: copies of it play where they are put, and may remove themselves.</summary>
public sealed class VFXStarter : Behaviour
{
    /// <summary>Seconds after which a copy without a stop callback is removed.</summary>
    public const float FallbackLifetime = 2f;

    internal ParticleSystem? _particle;
    internal VFXCallbacker? _callback;

    /// <summary>Copies a template at a world point, or under a parent at a local point, and activates the copy.</summary>
    public static VFXStarter Copy(Template template, Vector3 position, Transform? parent)
    {
        var go = Instantiate(template, parent);
        if (parent is not null) go.Transform.LocalPosition = position;
        else go.Transform.Position = position;
        go.SetActive(true);
        return go.GetComponent<VFXStarter>()
            ?? throw new InvalidOperationException($"effect template '{template.Name}' has no VFXStarter on its root");
    }

    public static VFXStarter PlayAndAutoDestroy(Template template, Vector3 worldPosition)
    {
        var copy = Copy(template, worldPosition, null);
        copy.Play(true);
        return copy;
    }

    public static VFXStarter PlayAndAutoDestroy(Template template, Vector3 localPosition, Transform parent)
    {
        var copy = Copy(template, localPosition, parent);
        copy.Play(true);
        return copy;
    }

    public static VFXStarter Play(Template template, Vector3 worldPosition)
    {
        var copy = Copy(template, worldPosition, null);
        copy.Play(false);
        return copy;
    }

    public static VFXStarter Play(Template template, Vector3 localPosition, Transform parent)
    {
        var copy = Copy(template, localPosition, parent);
        copy.Play(false);
        return copy;
    }

    /// <summary>Plays a fresh copy of this placed effect at a world point; the copy removes itself.</summary>
    public VFXStarter PlayCopyAndAutoDestroy(Vector3 worldPosition)
    {
        var copy = Instantiate(this, null);
        copy.Transform.Position = worldPosition;
        copy.GameObject.SetActive(true);
        copy.Play(true);
        return copy;
    }

    public void Play(bool autoDestroy)
    {
        _particle?.Play();
        if (!autoDestroy) return;
        if (_callback is null) Destroy(GameObject, FallbackLifetime);
        else _callback.OnStoped += AutoDestroy;
    }

    public void AutoDestroy()
    {
        if (_callback is not null) _callback.OnStoped -= AutoDestroy;
        Destroy(GameObject);
    }
}
