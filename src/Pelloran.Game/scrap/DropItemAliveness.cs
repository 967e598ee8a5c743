using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>The pooled state of a scrap piece or pickup: taken or free, shown or hidden, placement reset due.</summary>
public class DropItemAliveness : Behaviour
{
    // Set by the content when it builds the piece.
    internal Collider? _collider;
    internal GameObject? _child;

    private bool _resetTarget = true;
    private bool _used;
    private Transform? _self;

    /// <summary>Taken from the pool; taking a piece also makes its placement reset due.</summary>
    public bool Used
    {
        get => _used;
        set
        {
            _used = value;
            if (value) _resetTarget = true;
        }
    }

    public Transform Self => _self ??= Transform;

    public Collider? Collider => _collider;
    public GameObject? Child => _child;

    protected override void Awake()
    {
        DisableCollider();
        PositionReset();
    }

    public void Show()
    {
        if (_child is { ActiveSelf: false }) _child.SetActive(true);
    }

    public void Hide()
    {
        if (_child is { ActiveSelf: true }) _child.SetActive(false);
    }

    public void EnableCollider()
    {
        if (_collider is not null) _collider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (_collider is not null) _collider.Enabled = false;
    }

    /// <summary>Puts the object back at its parent's origin, unturned and at scale 1, once per taking.</summary>
    public void PositionReset()
    {
        if (!_resetTarget) return;
        _resetTarget = false;
        Self.LocalPosition = Vector3.Zero;
        Self.LocalRotation = Quaternion.Identity;
        Self.LocalScale = Vector3.One;
    }
}
