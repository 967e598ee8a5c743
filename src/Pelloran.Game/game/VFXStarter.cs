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

    // Set on copies that go back to their template's shelf when their particles stop, rather than being removed.
    private Template? _shelfOf;
    private Action? _autoDestroy, _shelve;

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

    /// <summary>
    /// Plays a copy at a world point that, when its particles stop, is put aside for the next play of the same
    /// template instead of being removed. For the effects of every blow and sale: a fresh copy each time was most
    /// of what the scrap loop allocated. A template without a stop callback is copied and removed as usual.
    /// </summary>
    public static VFXStarter PlayShelved(Template template, Vector3 worldPosition) => PlayShelved(template, worldPosition, null);

    /// <summary>The same under a parent at a local point; the copy leaves the parent when it is put aside.</summary>
    public static VFXStarter PlayShelved(Template template, Vector3 localPosition, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var shelf = Shelf.Of(EngineHost.Current ?? throw new InvalidOperationException("effects need a running EngineHost"));
        var copy = shelf.Take(template);
        if (copy is null)
        {
            copy = Copy(template, localPosition, parent);
            if (copy._callback is null)
            {
                copy.Play(true);
                return copy;
            }
            copy._shelfOf = template;
        }
        else
        {
            // As a fresh copy is placed: parented first, then put at the point, then switched on.
            if (parent is not null) copy.Transform.SetParent(parent, false);
            if (parent is not null) copy.Transform.LocalPosition = localPosition;
            else copy.Transform.Position = localPosition;
            copy.GameObject.SetActive(true);
        }
        copy._particle?.Play();
        copy._callback!.OnStoped += copy._shelve ??= copy.Shelve;
        return copy;
    }

    public void Play(bool autoDestroy)
    {
        _particle?.Play();
        if (!autoDestroy) return;
        if (_callback is null) Destroy(GameObject, FallbackLifetime);
        else _callback.OnStoped += _autoDestroy ??= AutoDestroy;
    }

    public void AutoDestroy()
    {
        if (_callback is not null && _autoDestroy is not null) _callback.OnStoped -= _autoDestroy;
        Destroy(GameObject);
    }

    private void Shelve()
    {
        if (_callback is not null && _shelve is not null) _callback.OnStoped -= _shelve;
        if (_shelfOf is not { } template || !IsAlive() || EngineHost.Current is not { } host) return;
        GameObject.SetActive(false);
        // Out of whatever it played under, as a removed copy would be.
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        Shelf.Of(host).Put(template, this);
    }

    /// <summary>The copies put aside on one host, by template.</summary>
    private sealed class Shelf
    {
        private readonly Dictionary<Template, Stack<VFXStarter>> _free = new();

        public static Shelf Of(EngineHost host) => host.GetSystem(static _ => new Shelf());

        public VFXStarter? Take(Template template)
        {
            if (!_free.TryGetValue(template, out var free)) return null;
            // A copy removed with its scene (or by anyone else) while it waited is dropped.
            while (free.TryPop(out var copy))
                if (copy.IsAlive()) return copy;
            return null;
        }

        public void Put(Template template, VFXStarter copy)
        {
            if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<VFXStarter>();
            free.Push(copy);
        }
    }
}
