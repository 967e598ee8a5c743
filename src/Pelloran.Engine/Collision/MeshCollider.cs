using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A triangle mesh following its transform; rays report the barycentric UV0 at the hit.</summary>
public sealed class MeshCollider : Collider, IShapeCollider
{
    private MeshShape? _cache;
    private Mesh? _cacheMesh;
    private int _cacheVersion;
    private Matrix4x4 _cacheMatrix;

    public MeshCollider() => PhysicsWorld.Track(this);

    /// <summary>The mesh to collide with; null collides with nothing.</summary>
    public Mesh? SharedMesh { get; set; }

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var mesh = SharedMesh;
        if (mesh is null || mesh.Triangles.Length == 0)
        {
            shape = default;
            return false;
        }
        var m = Transform.LocalToWorldMatrix;
        // Placing every vertex is the costly part, so it is redone only when the mesh or the pose changed.
        if (_cache is null || !ReferenceEquals(_cacheMesh, mesh) || _cacheVersion != mesh.Version || _cacheMatrix != m)
        {
            _cache = MeshShape.FromLocal(mesh.Vertices, mesh.Triangles, mesh.Uv, m, _cache);
            _cacheMesh = mesh;
            _cacheVersion = mesh.Version;
            _cacheMatrix = m;
        }
        shape = WorldShape.OfMesh(_cache);
        return true;
    }
}
