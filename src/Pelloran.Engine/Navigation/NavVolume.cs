using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>
/// A box in its object's space that shapes the walkability grid. It counts while enabled on an active
/// object; enabling, disabling, moving or resizing it marks its region for patching.
/// </summary>
public abstract class NavVolume : Behaviour, IPoseWatcher
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    /// <summary>Centre in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ConfigVersion++; PoseMoved(); }
    }

    /// <summary>Full size in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ConfigVersion++; PoseMoved(); }
    }

    // The world's record of what it last rasterised for this volume.
    internal int ConfigVersion;
    internal bool Applied;
    internal NavBox AppliedBox;
    internal Vector3 AppliedMin, AppliedMax;
    internal int SeenTransform = -1, SeenConfig = -1;

    // The world it counts in, and whether it is listed there as moved or changed since the world last looked.
    internal NavWorld? World;
    internal bool Told;

    /// <summary>Its transform moved, or its own shape changed.</summary>
    public void PoseMoved()
    {
        if (Told || World is null) return;
        Told = true;
        World.Told(this);
    }

    internal abstract bool IsSurface { get; }

    internal virtual NavBox CurrentBox(in Matrix4x4 localToWorld) => new(localToWorld, _center, _size);

    protected override void OnEnable() => NavWorld.Get().Add(this);

    protected override void OnDisable() => NavWorld.Find()?.Remove(this);
}
