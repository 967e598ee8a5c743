using System.Numerics;
using EngineColor = Pelloran.Engine.Mathematics.Color;

namespace Pelloran.Desktop.Rendering;

/// <summary>Puts a renderer's mesh in world space for a merged mesh: positions, unit normals, texture coordinates, its colour on every vertex, and indices shifted to where its vertices start.</summary>
internal static unsafe class WorldVertices
{
    /// <summary>A CPU-side mesh for merged world-space vertices, with room for every attribute the writes fill; Raylib owns and frees the buffers.</summary>
    public static Raylib_cs.Mesh NewMesh(int vertexCount, int indexCount) => new()
    {
        VertexCount = vertexCount,
        TriangleCount = indexCount / 3,
        Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 4)),
        Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
    };

    /// <summary>Whether a mesh can be sent with 16-bit indices: it has vertices and triangles, and every index points at one of its vertices.</summary>
    public static bool Fits16Bit(Pelloran.Engine.Rendering.Mesh mesh)
    {
        var n = mesh.VertexCount;
        var tris = mesh.Triangles;
        if (n == 0 || n > ushort.MaxValue || tris.Length == 0) return false;
        foreach (var i in tris) if ((uint)i >= (uint)n) return false;
        return true;
    }

    /// <param name="uv">Empty to leave the texture coordinates out.</param>
    public static void Write(MeshRenderer r, EngineColor color, int first, Span<float> positions, Span<float> normals, Span<float> uv, Span<byte> colors, Span<ushort> indices)
    {
        var src = r.Mesh;
        var model = r.Transform.LocalToWorldMatrix;
        // Normals go through the inverse transpose, as the shader's normal matrix would take them.
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var n = src.VertexCount;
        var srcNormals = src.Normals.Length == n ? src.Normals : null;
        var srcUv = src.Uv.Length == n ? src.Uv : null;
        // The colour rides on the vertices, where a lone draw would pass it as the material colour.
        var c = SceneRenderer.ToRl(color);
        var vertices = src.Vertices;
        for (var k = 0; k < n; k++)
        {
            var p = Vector3.Transform(vertices[k], model);
            var at = k * 3;
            positions[at] = p.X; positions[at + 1] = p.Y; positions[at + 2] = p.Z;
            var nn = Vector3.TransformNormal(srcNormals?[k] ?? Vector3.UnitY, normalMatrix);
            var len = nn.Length();
            if (len > 0) nn /= len;
            normals[at] = nn.X; normals[at + 1] = nn.Y; normals[at + 2] = nn.Z;
            if (!uv.IsEmpty)
            {
                var t = srcUv?[k] ?? default;
                uv[k * 2] = t.X; uv[k * 2 + 1] = TextureUpload.FlipV(t.Y);
            }
            colors[k * 4] = c.R; colors[k * 4 + 1] = c.G; colors[k * 4 + 2] = c.B; colors[k * 4 + 3] = c.A;
        }
        var tris = src.Triangles;
        for (var k = 0; k < tris.Length; k++) indices[k] = (ushort)(tris[k] + first);
    }
}
