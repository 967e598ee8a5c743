namespace Pelloran.Engine.Collision;

/// <summary>What the physics world keeps per collider.</summary>
internal sealed class ColliderState : IPoseWatcher
{
    /// <summary>The world that watches this collider's transform, once it was in play.</summary>
    public PhysicsWorld? World;
    /// <summary>Listed with the world as moved since the last step.</summary>
    public bool Told;
    /// <summary>Where it stands in the world's step lists while the colliders in play stay the same.</summary>
    public int LiveIndex;
    /// <summary>The world's list of colliders in play as of which it was last placed in a step.</summary>
    public int SeenEpoch = -1;

    /// <summary>Its transform moved, or its own inputs or trigger flag changed.</summary>
    public void PoseMoved()
    {
        if (Told || World is null) return;
        Told = true;
        World.Told(this);
    }

    private static int _nextId;

    /// <summary>Creation order; pairs and events are ordered by it so runs repeat exactly.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Rises each time the collider leaves the world (disabled, deactivated, destroyed); its pairs end without Exit.</summary>
    public int Generation { get; set; }

    public bool Tracked { get; set; }

    // Set when the collider is listed in play: the collider, its transform and whether it is a mesh.
    public Collider? Owner;
    public Transform? Transform;
    public bool IsMesh;

    /// <summary>Rises when a setter changes the shape's own inputs (centre, size, radius...).</summary>
    public int Inputs;

    // The world shape as last placed, and what it was placed from; see PhysicsWorld.Place.
    public WorldShape Shape;
    public Aabb Bounds;
    public bool HasShape;
    public int ShapeTransformVersion;
    public int ShapeInputs;

    /// <summary>Rises each time the world shape is placed anew.</summary>
    public int ShapeStamp;

    // What the last fixed step that placed it saw: the shape's stamp and the trigger flag.
    public int SeenStamp = -1;
    public bool SeenTrigger;
    /// <summary>Whether the collider moved (or came) in the last step, if it took part (see <see cref="SeenEpoch"/>).</summary>
    public bool Moved;

    // Trigger callbacks heard on the collider's object, as of a structure version.
    public CallbackMask Listens;
    public int ListenVersion = -1;
}
