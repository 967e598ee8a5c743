namespace Pelloran.Engine.Collision;

/// <summary>What the physics world keeps per collider.</summary>
internal sealed class ColliderState
{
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

    // What the last fixed step saw: the shape's stamp, the trigger flag and the step number it took part in.
    public int SeenStamp = -1;
    public bool SeenTrigger;
    public int SeenStep = -1;
    /// <summary>Whether the collider moved (or came) in the step numbered <see cref="SeenStep"/>.</summary>
    public bool Moved;

    // Trigger callbacks heard on the collider's object, as of a structure version.
    public CallbackMask Listens;
    public int ListenVersion = -1;
}
