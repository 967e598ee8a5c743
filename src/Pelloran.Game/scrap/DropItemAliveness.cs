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

    // A trip is a new component each time, so what it would make for itself is kept here and serves the piece's
    // next trip: the end of its jump, and the token that stops its flows when the trip is torn down on its way.
    private DropItem? _trip;
    private CancellationTokenSource? _tripSource;
    private DropItem? _jumping;
    private Action? _jumpEnded;

    /// <summary>
    /// The token of <paramref name="trip"/>'s flows, cancelled when the trip is torn down before it ends, as its own
    /// destroy token would be; null while another live trip of this piece is on its way.
    /// </summary>
    internal CancellationToken? BeginTrip(DropItem trip)
    {
        if (_trip is not null && _trip != trip && _trip.IsAlive()) return null;
        if (_trip != trip && _tripSource is not null && !_tripSource.TryReset()) _tripSource = null;
        _trip = trip;
        return (_tripSource ??= new CancellationTokenSource()).Token;
    }

    /// <summary>The trip reached its end: its token is free for the next one.</summary>
    internal void EndTrip(DropItem trip)
    {
        if (_trip == trip) _trip = null;
    }

    /// <summary>The trip is torn down before its end: its flows stop at their next wait.</summary>
    internal void CutTrip(DropItem trip)
    {
        if (_trip != trip) return;
        _trip = null;
        var source = _tripSource;
        _tripSource = null;
        source?.Cancel();
    }

    /// <summary>The callback that starts <paramref name="trip"/>'s flight when its jump ends; null while another live trip of this piece jumps.</summary>
    internal Action? JumpEnd(DropItem trip)
    {
        if (_jumping is not null && _jumping != trip && _jumping.IsAlive()) return null;
        _jumping = trip;
        return _jumpEnded ??= () =>
        {
            var ended = _jumping;
            _jumping = null;
            ended?.FlyAfterJump();
        };
    }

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
