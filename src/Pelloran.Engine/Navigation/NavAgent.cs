using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>
/// Walks its object over the walkability grid toward a destination. Without a path it never moves
/// the object and follows wherever code or tweens put it.
/// </summary>
public sealed class NavAgent : Behaviour
{
    const float ArriveEpsilon = 1e-3f;

    readonly NavPath _path = new();
    int _corner;
    bool _hasPath;
    bool _placed;
    bool _placePending;
    bool _warned;
    int _seenGrid = -1;
    float _speed;
    Vector3 _position;
    Vector3 _velocity;
    Vector3 _lastWritten;
    Vector3 _destination;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = NavDefaults.AgentSpeed;

    /// <summary>Turn rate in degrees per second, used when <see cref="UpdateRotation"/> is set.</summary>
    public float AngularSpeed { get; set; } = NavDefaults.AgentAngularSpeed;

    /// <summary>Speed gained or lost per second.</summary>
    public float Acceleration { get; set; } = NavDefaults.AgentAcceleration;

    /// <summary>Paths keep at least this clearance; also the agent's size for separation.</summary>
    public float Radius { get; set; } = NavDefaults.AgentRadius;

    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get; set; } = NavDefaults.AgentStoppingDistance;

    /// <summary>While set the agent brakes to a halt and keeps its path; cleared when the agent is enabled.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent moves its object; when off it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its object toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    public NavAvoidance Avoidance { get; set; } = NavAvoidance.Low;

    /// <summary>True once the agent stands on the grid.</summary>
    public bool IsOnNavMesh => _placed && IsActiveAndEnabled;

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are computed at once, so this is always false.</summary>
    public bool PathPending => false;

    /// <summary>Status of the last computed path.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Complete;

    /// <summary>The last computed path.</summary>
    public NavPath Path => _path;

    /// <summary>The point last asked for; setting it calls <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance along the path still to walk; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? Remaining() : 0f;

    /// <summary>The corner the agent walks toward, or its position without a path.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _path.CornerCount ? _path.Corners[_corner] : _position;

    /// <summary>Current velocity; setting it changes the speed the agent continues its path with.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            _speed = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>The agent's simulated position; setting it moves the agent (and its object when <see cref="UpdatePosition"/> is set).</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            var world = NavWorld.Get();
            _position = world.TryWarpPoint(value, out var p) ? p : value;
            if (UpdatePosition && IsActiveAndEnabled) WriteObject();
        }
    }

    /// <summary>Computes a path to the target from where the agent stands; false when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled) return false;
        var world = NavWorld.Get();
        world.Refresh();
        if (!EnsurePlaced(world)) return false;
        if (UpdatePosition && (!_hasPath || Transform.Position != _lastWritten)) _position = Transform.Position;
        return Repath(world);
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent and its object on the nearest walkable point within 1 u across and 2 u up or down,
    /// clearing the path. False, with nothing changed, when there is none. On a disabled agent it moves the object.
    /// </summary>
    public bool Warp(Vector3 position) => Place(NavWorld.Get().TryWarpPoint(position, out var point), point);

    /// <summary>
    /// <see cref="Warp(Vector3)"/> with a reach of its own that keeps the agent's <see cref="Radius"/> clear of
    /// edges and obstacles: a character pushed this way every frame slides along edges and stops at obstacles
    /// instead of stepping through them.
    /// </summary>
    public bool WarpClear(Vector3 position, float maxHorizontal) =>
        Place(NavWorld.Get().TryWarpPoint(position, maxHorizontal, Radius, out var point), point);

    bool Place(bool found, Vector3 point)
    {
        if (!found) return false;
        Transform.Position = point;
        _position = Transform.Position;
        _lastWritten = _position;
        ResetPath();
        if (IsActiveAndEnabled)
        {
            _placed = true;
            _placePending = false;
        }
        return true;
    }

    protected override void OnEnable()
    {
        NavWorld.Get().Add(this);
        // A re-enabled agent starts fresh: no path and not stopped, so stop, move, enable, walk works.
        IsStopped = false;
        _placed = false;
        _placePending = true;
        _warned = false;
        _position = Transform.Position;
    }

    protected override void OnDisable()
    {
        NavWorld.Find()?.Remove(this);
        _placed = false;
        _placePending = false;
        ResetPath();
    }

    /// <summary>One navigation-slot step.</summary>
    internal void Step(NavWorld world, float dt)
    {
        if (!_placed)
        {
            // Ground may have appeared under an unplaced agent since it last looked.
            if (world.GridVersion != _seenGrid) _placePending = true;
            if (!EnsurePlaced(world)) return;
        }
        var objectPosition = Transform.Position;
        if (!_hasPath)
        {
            _position = objectPosition;
            _velocity = Vector3.Zero;
            _speed = 0f;
            _seenGrid = world.GridVersion;
            return;
        }
        bool movedByCode = UpdatePosition && objectPosition != _lastWritten;
        if (movedByCode) _position = objectPosition;
        // Carving changes and teleports can leave the old corners behind walls.
        if ((movedByCode || world.GridVersion != _seenGrid) && !Repath(world)) return;
        if (dt <= 0f) return;
        Advance(world.Grid, dt);
    }

    /// <summary>Pushes a walking agent out of the others it overlaps.</summary>
    internal void Separate(IReadOnlyList<NavAgent> agents, NavGrid grid)
    {
        if (Avoidance == NavAvoidance.None || !_hasPath || IsStopped || !_placed) return;
        var push = Vector2.Zero;
        var heading = new Vector2(_velocity.X, _velocity.Z);
        if (heading.LengthSquared() > 1e-8f) heading = Vector2.Normalize(heading);
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this || !other._placed || !other.IsAlive()) continue;
            var d = new Vector2(_position.X - other._position.X, _position.Z - other._position.Z);
            float reach = Radius + other.Radius;
            float len = d.Length();
            if (len >= reach) continue;
            var away = len < 1e-4f ? new Vector2(heading.Y, -heading.X) : d / len;
            // Lean sideways as well, so two agents meeting head-on slide past instead of locking.
            var side = new Vector2(heading.Y, -heading.X);
            if (Vector2.Dot(side, away) < 0f) side = -side;
            var dir = away + side;
            if (dir.LengthSquared() < 1e-8f) continue;
            push += Vector2.Normalize(dir) * ((reach - len) * 0.5f);
        }
        if (push == Vector2.Zero) return;
        var moved = new Vector3(_position.X + push.X, _position.Y, _position.Z + push.Y);
        int cell = grid.CellAt(moved.X, moved.Z);
        if (cell < 0 || !grid.IsWalkable(cell)) return;
        moved.Y = grid.Height(cell);
        _position = moved;
        if (UpdatePosition) WriteObject();
    }

    bool EnsurePlaced(NavWorld world)
    {
        if (!_placePending) return _placed;
        _placePending = false;
        _seenGrid = world.GridVersion;
        var at = Transform.Position;
        if (world.TryWarpPoint(at, out var point))
        {
            _placed = true;
            _position = point;
            WriteObject();
            return true;
        }
        _placed = false;
        if (!_warned)
        {
            _warned = true;
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"nav agent '{Transform.Path}' at {at} is not near walkable ground and stays unplaced"));
        }
        return false;
    }

    bool Repath(NavWorld world)
    {
        _seenGrid = world.GridVersion;
        var status = world.Finder.CalculatePath(_position, _destination, Radius, _path);
        PathStatus = status;
        _hasPath = status != NavPathStatus.Invalid;
        // Standing just off the grid: walk onto it first rather than cut straight to the next corner.
        _corner = _hasPath && Vector2.Distance(new(_position.X, _position.Z), new(_path.Corners[0].X, _path.Corners[0].Z)) > 0.01f ? 0 : 1;
        if (!_hasPath) ResetPath();
        return _hasPath;
    }

    void Advance(NavGrid grid, float dt)
    {
        float room = Remaining() - StoppingDistance;
        if (room <= ArriveEpsilon)
        {
            Arrive();
            return;
        }
        // Brake so the speed reaches zero where the stopping distance begins.
        float accel = MathF.Max(Acceleration, 1e-3f);
        float wanted = IsStopped ? 0f : MathF.Min(Speed, MathF.Sqrt(2f * accel * room));
        _speed = _speed < wanted ? MathF.Min(wanted, _speed + accel * dt) : IsStopped ? MathF.Max(0f, _speed - accel * dt) : wanted;
        float step = MathF.Min(_speed * dt, room);

        var start = _position;
        var pos = new Vector2(_position.X, _position.Z);
        var heading = Vector2.Zero;
        while (_corner < _path.CornerCount)
        {
            var c = _path.Corners[_corner];
            var toCorner = new Vector2(c.X, c.Z) - pos;
            float d = toCorner.Length();
            if (d > 1e-6f) heading = toCorner / d;
            if (d > step)
            {
                pos += heading * step;
                break;
            }
            pos = new Vector2(c.X, c.Z);
            step -= d;
            _corner++;
        }
        _position = new Vector3(pos.X, grid.HeightAt(pos.X, pos.Y, _position.Y), pos.Y);
        _velocity = new Vector3(heading.X, 0f, heading.Y) * _speed;

        var moved = new Vector2(_position.X - start.X, _position.Z - start.Z);
        if (UpdateRotation && moved.LengthSquared() > 1e-10f)
        {
            var t = Transform;
            var look = Rotations.LookRotation(new Vector3(moved.X, 0f, moved.Y), Vector3.UnitY);
            t.Rotation = Rotations.RotateTowards(t.Rotation, look, AngularSpeed * dt);
        }
        if (UpdatePosition) WriteObject();
        if (Remaining() - StoppingDistance <= ArriveEpsilon) Arrive();
    }

    void Arrive()
    {
        _hasPath = false;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    float Remaining()
    {
        float sum = 0f;
        var from = new Vector2(_position.X, _position.Z);
        for (int i = _corner; i < _path.CornerCount; i++)
        {
            var c = _path.Corners[i];
            var to = new Vector2(c.X, c.Z);
            sum += Vector2.Distance(from, to);
            from = to;
        }
        return sum;
    }

    void WriteObject()
    {
        Transform.Position = _position;
        _lastWritten = Transform.Position;
    }
}
