using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Minigames;

/// <summary>
/// A dirt skin over a car: open-bottomed boxes whose every face has its own rectangle of one texture atlas, at one
/// texel density, so a stamp on one face never clears another.
/// </summary>
public static class DirtShell
{
    /// <summary>One face's place in the atlas, in texels, and the face it belongs to.</summary>
    public readonly record struct FaceRect(string Face, float X, float Y, float Width, float Height, float WorldWidth, float WorldHeight);

    private readonly record struct Face(string Name, Vector3 Centre, Vector3 Normal, Vector3 Up, float HalfRight, float HalfUp);

    /// <summary>
    /// Builds the shell mesh in model units. <paramref name="worldScale"/> is the model's scale, so the density is
    /// <paramref name="texelsPerUnit"/> per world unit; faces are packed on shelves with <paramref name="gutter"/> texels between.
    /// </summary>
    public static Mesh Build(string name, IReadOnlyList<(Vector3 Centre, Vector3 Size)> boxes, float grow, float worldScale,
        int atlas, float texelsPerUnit, float gutter, out List<FaceRect> rects)
    {
        var faces = new List<Face>();
        for (var b = 0; b < boxes.Count; b++)
        {
            var (c, size) = boxes[b];
            var h = size * 0.5f + new Vector3(grow);
            faces.Add(new Face($"{b}.Top", c + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z));
            faces.Add(new Face($"{b}.Right", c + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y));
            faces.Add(new Face($"{b}.Left", c - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y));
            faces.Add(new Face($"{b}.Front", c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y));
            faces.Add(new Face($"{b}.Back", c - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y));
        }

        // Shelves, tallest faces first.
        var order = Enumerable.Range(0, faces.Count).OrderByDescending(i => faces[i].HalfUp).ThenByDescending(i => faces[i].HalfRight).ToArray();
        var placed = new FaceRect[faces.Count];
        float x = gutter, y = gutter, shelf = 0;
        foreach (var i in order)
        {
            var f = faces[i];
            var w = f.HalfRight * 2 * worldScale * texelsPerUnit;
            var hgt = f.HalfUp * 2 * worldScale * texelsPerUnit;
            if (x + w + gutter > atlas)
            {
                x = gutter;
                y += shelf + gutter;
                shelf = 0;
            }
            if (y + hgt + gutter > atlas || w + 2 * gutter > atlas)
                throw new InvalidOperationException($"dirt shell '{name}': face {f.Name} does not fit the {atlas}-texel atlas");
            placed[i] = new FaceRect(f.Name, x, y, w, hgt, f.HalfRight * 2 * worldScale, f.HalfUp * 2 * worldScale);
            x += w + gutter;
            shelf = MathF.Max(shelf, hgt);
        }

        var vertices = new Vector3[faces.Count * 4];
        var normals = new Vector3[faces.Count * 4];
        var uv = new Vector2[faces.Count * 4];
        var triangles = new int[faces.Count * 6];
        for (var i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            // Seen from outside: right = up × inward, so the corners run clockwise.
            var right = Vector3.Cross(f.Up, -f.Normal) * f.HalfRight;
            var up = f.Up * f.HalfUp;
            var r = placed[i];
            float u0 = r.X / atlas, v0 = r.Y / atlas, u1 = (r.X + r.Width) / atlas, v1 = (r.Y + r.Height) / atlas;
            var v = i * 4;
            vertices[v] = f.Centre - right - up; uv[v] = new Vector2(u0, v0);
            vertices[v + 1] = f.Centre - right + up; uv[v + 1] = new Vector2(u0, v1);
            vertices[v + 2] = f.Centre + right + up; uv[v + 2] = new Vector2(u1, v1);
            vertices[v + 3] = f.Centre + right - up; uv[v + 3] = new Vector2(u1, v0);
            for (var k = 0; k < 4; k++) normals[v + k] = f.Normal;
            var t = i * 6;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        rects = placed.ToList();
        return new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
    }
}
