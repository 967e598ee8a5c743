using System.Numerics;

namespace Pelloran.Engine.Core;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3? _localEulerHint;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform() { }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path => _parent is null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;

    public int GetSiblingIndex() => _parent is null ? GameObject.SceneRootIndex() : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.SetSceneRootIndex(index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a '/'-separated path of names (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents this transform, keeping its world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException($"cannot parent '{Path}' under its own descendant '{parent.Path}'");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        var scene = Root.GameObject.Scene;
        if (_parent is null) GameObject.LeaveSceneRoots();
        else _parent._children.Remove(this);
        _parent = parent;
        GameObject.Host.StructureChanged();
        GameObject.Host.ActiveMaybeChanged();
        if (parent is null) { GameObject.Scene = scene; GameObject.JoinSceneRoots(); }
        else parent._children.Add(this);
        if (worldPositionStays)
        {
            MarkDirty();
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEulerHint = null; MarkDirty(); }
    }

    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local Euler angles in [0, 360); reads back what was last written until the rotation is set otherwise.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerHint ?? Rotations.ToEuler(_localRotation);
        set
        {
            _localRotation = Rotations.Euler(value);
            _localEulerHint = new Vector3(Rotations.Wrap360(value.X), Rotations.Wrap360(value.Y), Rotations.Wrap360(value.Z));
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => _parent is null ? LocalEulerAngles : Rotations.ToEuler(Rotation);
        set
        {
            if (_parent is null) { LocalEulerAngles = value; return; }
            Rotation = Rotations.Euler(value);
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var v = Quaternion.Normalize(value);
            LocalRotation = _parent is null ? v : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * v);
        }
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>Rotates by Euler degrees (z, x, y order) about local or world axes.</summary>
    public void Rotate(Vector3 euler, Space space = Space.Self)
    {
        var q = Rotations.Euler(euler);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis toward a point; the up hint defaults to world up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // A transform is cleaned only after its parent (Refresh reads the parent's pose first), and marking one marks
    // its whole branch: so below a dirty transform everything is dirty already, and the walk stops there.
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        MarkChildrenDirty();
        Version++;
        if (_watchers is { } w) for (var i = 0; i < w.Count; i++) w[i].PoseMoved();
    }

    // Told when the world pose may have changed: caches that keep many transforms (colliders, nav volumes) look
    // only at the ones they were told about. A transform is told once on turning dirty; whoever reads its pose
    // cleans it, so the next move tells again.
    private List<IPoseWatcher>? _watchers;

    /// <summary>Tells the watcher at once (it may have missed moves before) and on every later move.</summary>
    internal void Watch(IPoseWatcher watcher)
    {
        (_watchers ??= new List<IPoseWatcher>(1)).Add(watcher);
        watcher.PoseMoved();
    }

    internal void Unwatch(IPoseWatcher watcher) => _watchers?.Remove(watcher);

    private void MarkChildrenDirty()
    {
        var children = _children;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Rises whenever the world pose may have changed; lets caches skip unchanged objects.</summary>
    public int Version { get; private set; }

    /// <summary>The version once a pending world pose has been worked out, which moves it on.</summary>
    internal int RefreshedVersion { get { Refresh(); return Version; } }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        Version++;
    }
}

/// <summary>Hears that a watched transform's world pose may have changed (itself or a parent moved).</summary>
internal interface IPoseWatcher
{
    void PoseMoved();
}
