using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// Collects coloured quads, boxes, rings and discs into one mesh, so a pitch's markings or a
/// stand is one draw instead of hundreds. Flat pieces lie in a horizontal plane at height y.
/// </summary>
public sealed class MeshAssembler
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();
    bool textured;

    public int VertexCount => vertices.Count;

    /// <summary>A quad a–b–c–d, wound so that <paramref name="normal"/> is its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color) =>
        Quad(a, b, c, d, normal, color, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>A textured quad: <paramref name="ua"/>…<paramref name="ud"/> are the corners' texture coordinates.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        if (ua != Vector2.Zero || ub != Vector2.Zero || uc != Vector2.Zero || ud != Vector2.Zero) textured = true;
        for (int k = 0; k < 4; k++) { normals.Add(normal); colors.Add(color); }
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, normal) >= 0)
        {
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
        }
        else
        {
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 1);
            triangles.Add(i); triangles.Add(i + 3); triangles.Add(i + 2);
        }
    }

    /// <summary>An upward-facing rectangle in the plane at <paramref name="y"/>.</summary>
    public void FlatRect(float xMin, float zMin, float xMax, float zMax, float y, Color color) =>
        Quad(new Vector3(xMin, y, zMin), new Vector3(xMax, y, zMin), new Vector3(xMax, y, zMax), new Vector3(xMin, y, zMax),
            Vector3.UnitY, color);

    /// <summary>An upward rectangle whose texture repeats every <paramref name="tile"/> metres.</summary>
    public void FlatRectTiled(float xMin, float zMin, float xMax, float zMax, float y, Color color, float tile) =>
        Quad(new Vector3(xMin, y, zMin), new Vector3(xMax, y, zMin), new Vector3(xMax, y, zMax), new Vector3(xMin, y, zMax),
            Vector3.UnitY, color, new(xMin / tile, zMin / tile), new(xMax / tile, zMin / tile), new(xMax / tile, zMax / tile), new(xMin / tile, zMax / tile));

    /// <summary>A quad a–b–c–d (a to b along its width, b to c up its height) with its texture repeated every <paramref name="tile"/> metres.</summary>
    public void TiledQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, float tile)
    {
        float w = Vector3.Distance(a, b) / tile, h = Vector3.Distance(b, c) / tile;
        Quad(a, b, c, d, normal, color, new(0, 0), new(w, 0), new(w, h), new(0, h));
    }

    /// <summary>
    /// A strip drawn with a line profile texture: twice <paramref name="width"/> wide, the texture's
    /// opaque middle half the painted line, so its edges stay soft and a far line fades evenly.
    /// </summary>
    public void SoftStrip(Vector2 a, Vector2 b, float width, float y, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var side = new Vector2(-d.Y, d.X) / len * width;
        Quad(new Vector3(a.X - side.X, y, a.Y - side.Y), new Vector3(b.X - side.X, y, b.Y - side.Y),
            new Vector3(b.X + side.X, y, b.Y + side.Y), new Vector3(a.X + side.X, y, a.Y + side.Y), Vector3.UnitY, color,
            new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 1f));
    }

    /// <summary>An arc drawn like <see cref="SoftStrip"/>, whose painted outer edge has <paramref name="outerRadius"/>.</summary>
    public void SoftArc(Vector2 centre, float outerRadius, float width, float fromDegrees, float toDegrees, int segments, float y, Color color)
    {
        float mid = outerRadius - width * 0.5f;
        Ring(centre, MathF.Max(0f, mid - width), mid + width, fromDegrees, toDegrees, segments, y, color, true);
    }

    /// <summary>A painted strip of <paramref name="width"/> centred on the segment a–b (x, z).</summary>
    public void Strip(Vector2 a, Vector2 b, float width, float y, Color color)
    {
        var d = b - a;
        float len = d.Length();
        // A segment with no length has no direction, and dividing by it would put NaN into the
        // vertices.
        if (len < 1e-6f) return;
        // Half the width, perpendicular to the segment: from (0,0) to (10,0) with width 0.1 this
        // is (0, 0.05). The ends stay flush with a and b.
        var side = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Quad(new Vector3(a.X - side.X, y, a.Y - side.Y), new Vector3(b.X - side.X, y, b.Y - side.Y),
            new Vector3(b.X + side.X, y, b.Y + side.Y), new Vector3(a.X + side.X, y, a.Y + side.Y), Vector3.UnitY, color);
    }

    /// <summary>
    /// A painted arc whose outer edge has <paramref name="outerRadius"/>. Angles in degrees,
    /// measured from +x towards +z.
    /// </summary>
    public void Arc(Vector2 centre, float outerRadius, float width, float fromDegrees, float toDegrees, int segments, float y, Color color) =>
        Ring(centre, MathF.Max(0f, outerRadius - width), outerRadius, fromDegrees, toDegrees, segments, y, color, false);

    // A flat band between two radii; a profiled band samples a line profile across it.
    void Ring(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, int segments, float y, Color color, bool profiled)
    {
        Vector2 uIn = profiled ? new(0.5f, 0f) : Vector2.Zero, uOut = profiled ? new(0.5f, 1f) : Vector2.Zero;
        for (int i = 0; i < segments; i++)
        {
            float a0 = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            float a1 = (fromDegrees + (toDegrees - fromDegrees) * (i + 1) / segments) * MathF.PI / 180f;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(P(centre + d0 * inner, y), P(centre + d1 * inner, y), P(centre + d1 * outer, y), P(centre + d0 * outer, y),
                Vector3.UnitY, color, uIn, uIn, uOut, uOut);
        }
    }

    /// <summary>A flat disc; <paramref name="uv"/> is where all of it samples a texture (a line profile's middle for a painted spot).</summary>
    public void Disc(Vector2 centre, float radius, int segments, float y, Color color, Vector2 uv = default)
    {
        int c = vertices.Count;
        if (uv != Vector2.Zero) textured = true;
        vertices.Add(P(centre, y)); normals.Add(Vector3.UnitY); colors.Add(color); uvs.Add(uv);
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            vertices.Add(P(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, y));
            normals.Add(Vector3.UnitY);
            colors.Add(color);
            uvs.Add(uv);
        }
        for (int i = 0; i < segments; i++)
        {
            triangles.Add(c); triangles.Add(c + 2 + i); triangles.Add(c + 1 + i);
        }
    }

    /// <summary>An axis-aligned box; <paramref name="skipBottom"/> leaves out the face nobody sees.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, bool skipBottom = true)
    {
        var h = size * 0.5f;
        var min = centre - h;
        var max = centre + h;
        // Faces share no vertices, so each keeps its own flat normal: 20 vertices without the
        // bottom, 24 with it.
        Quad(new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z), Vector3.UnitX, color);
        Quad(new(min.X, min.Y, min.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), -Vector3.UnitX, color);
        Quad(new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitY, color);
        if (!skipBottom)
            Quad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), -Vector3.UnitY, color);
        Quad(new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitZ, color);
        Quad(new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, min.Y, min.Z), -Vector3.UnitZ, color);
    }

    static Vector3 P(Vector2 xz, float y) => new(xz.X, y, xz.Y);

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            triangles = triangles.ToArray(),
            uvs = textured ? uvs.ToArray() : null,
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
