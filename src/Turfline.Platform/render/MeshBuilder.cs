/*
 * Builds vertex, normal and index lists for simple solids and hands them to Finish, which turns
 * them into a new Mesh with bounds. Sphere and Capsule lay their vertices out in rows and share
 * AddGrid for the indices; the other shapes write their own. The shapes keep one winding rule: for
 * a triangle (a, b, c), cross(b - a, c - a) points the same way as the normals, as in
 * Mesh.RecalculateNormals. Reordering indices in one shape would turn its faces inside out
 * relative to the rest.
 */
using System.Numerics;

namespace Turfline.Platform;

/// <summary>Procedural primitives: the game's meshes are all made in code.</summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Adds one side with its own four vertices, so normals stay flat and edges sharp. The
        // caller must pass axes with cross(v, u) = n, or the winding will face inwards.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            // Abs keeps the half extent positive for negative axes; without it the -x side would
            // land on +x. For size (2, 4, 6) the +x side has its centre at (1, 0, 0) and reaches 3
            // along z and 2 along y.
            var c = n * Abs(Vector3.Dot(n, h));
            var uu = u * Abs(Vector3.Dot(u, h));
            var vv = v * Abs(Vector3.Dot(v, h));
            verts.Add(c - uu - vv); verts.Add(c + uu - vv); verts.Add(c + uu + vv); verts.Add(c - uu + vv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Finish("box", verts, norms, tris, color);
    }

    static float Abs(float f) => MathF.Abs(f);

    /// <summary>A flat rectangle on the ground plane (y = 0), facing up.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, Color? color = null)
    {
        float x = sizeX / 2, z = sizeZ / 2;
        var verts = new List<Vector3> { new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z) };
        var norms = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var tris = new List<int> { 0, 2, 1, 0, 3, 2 };
        var m = Finish("plane", verts, norms, tris, color);
        m.uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return m;
    }

    /// <summary>
    /// Rows run from the top pole to the bottom one, and rings and segments must be at least 1
    /// because both are divisors. The last column repeats the first, so AddGrid can step to the
    /// next column without wrapping; the defaults give 13 * 19 = 247 vertices.
    /// </summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 18, Color? color = null)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                verts.Add(n * radius); norms.Add(n);
            }
        }
        AddGrid(tris, rings, segments);
        return Finish("sphere", verts, norms, tris, color);
    }

    /// <summary>Upright capsule standing on y = 0 with the given total height.</summary>
    public static Mesh Capsule(float radius, float height, int rings = 8, int segments = 14, Color? color = null)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // A height under two radii leaves no straight part, and the result is then a sphere 2 *
        // radius tall.
        float cyl = MathF.Max(0, height - 2 * radius);
        int total = rings * 2 + 1;
        for (int r = 0; r <= total; r++)
        {
            // The equator row comes twice, at rows rings and rings + 1, both with phi = pi / 2 but
            // at different heights, so the strip between them forms the straight side. With radius
            // 0.3 and height 1.8 those rows sit at y = 1.5 and y = 0.3.
            float phi = r <= rings ? MathF.PI / 2 * r / rings : MathF.PI / 2 + MathF.PI / 2 * (r - rings - 1) / rings;
            float yOff = r <= rings ? radius + cyl : radius;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                verts.Add(n * radius + new Vector3(0, yOff, 0)); norms.Add(n);
            }
        }
        AddGrid(tris, total, segments);
        return Finish("capsule", verts, norms, tris, color);
    }

    /// <summary>Cylinder along y from 0 to height.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Vertices go in top and bottom pairs, even indices on top, with the first pair repeated
        // at the end to close the side. Only the side is built; the ends stay open.
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            verts.Add(n * radius + new Vector3(0, height, 0)); norms.Add(n);
            verts.Add(n * radius); norms.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            tris.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        return Finish("cylinder", verts, norms, tris, color);
    }

    /// <summary>
    /// Here rings counts the strips between rows, so the vertices must already form rings + 1 rows
    /// of segments + 1 each. With 18 segments, row 1 column 2 gives a = 21 and b = 40, directly
    /// below it.
    /// </summary>
    static void AddGrid(List<int> tris, int rings, int segments)
    {
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + stride;
                tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
    }

    /// <summary>
    /// Without a colour, colors stays null; otherwise it gets one entry per vertex. Bounds are
    /// computed last because they read the vertices.
    /// </summary>
    static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<int> t, Color? color)
    {
        var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
        if (color is Color c)
        {
            m.colors = new Color[m.vertices.Length];
            Array.Fill(m.colors, c);
        }
        m.RecalculateBounds();
        return m;
    }
}
