using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform;

/// <summary>Triangle mesh data made in code. Backends upload it once and keep their own copy.</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Optional per-vertex colours (multiplied by the material colour).</summary>
    public Color[]? colors;
    public Vector2[]? uvs;
    public int[] triangles = Array.Empty<int>();
    /// <summary>Bumped when the data changes so backends re-upload.</summary>
    public int version;

    public Vector3 boundsMin, boundsMax;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = vertices[0];
        var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}

/// <summary>Surface look: a base colour, optional unlit flag; the one lit shader does the rest.</summary>
public sealed class Material
{
    public Color color = Color.White;
    /// <summary>Drawn without lighting (lines painted on grass, UI-like markers).</summary>
    public bool unlit;
    /// <summary>Blended by alpha; drawn after opaque objects.</summary>
    public bool transparent;
    /// <summary>Procedural texture (e.g. a flag or grass stripes), or none.</summary>
    public Texture? texture;

    public Material() { }
    public Material(Color color, bool unlit = false) { this.color = color; this.unlit = unlit; }
}

/// <summary>RGBA8 pixels made in code.</summary>
public sealed class Texture
{
    public readonly int width, height;
    public readonly byte[] pixels;
    public int version;
    /// <summary>Fine surface detail (grass blades) that a low detail setting leaves out.</summary>
    public bool fineDetail;

    public Texture(int width, int height)
    {
        this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
        pixels[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
        pixels[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
        pixels[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255);
    }
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    /// <summary>
    /// Makes <see cref="mesh"/> when the renderer is first drawn, for geometry that only the
    /// picture reads (a stand and its crowd): a scene that is never drawn never builds it.
    /// </summary>
    public Func<Mesh>? makeMesh;

    /// <summary>The mesh to draw, made now if it is made at first draw.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (mesh == null && makeMesh != null)
            {
                mesh = makeMesh();
                makeMesh = null;
            }
            return mesh;
        }
    }
    public Material material = new();
    public bool visible = true;
    public bool castShadows = true;

    // What the batcher last saw of this renderer, to tell still ones from moving ones (one
    // batcher draws the scene; a second one would need its own record).
    internal Matrix4x4 batchMatrix;
    internal Mesh? batchMesh;
    internal Material? batchMaterial;
    internal Texture? batchTexture;
    internal Color batchColor;
    internal bool batchUnlit, batchTransparent, batchMoves;
    internal int batchMeshVersion, batchSeenFrame = int.MinValue, batchStableFrames;
    internal Vector3 batchCentre;
    internal float batchRadius;

    static readonly List<MeshRenderer> all = new();
    public static IReadOnlyList<MeshRenderer> All => all;

    protected internal override void OnEnable() => all.Add(this);
    protected internal override void OnDisable() => all.Remove(this);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetAll, StaticResets.subsystemOrder + 8);

    internal static void ResetAll() => all.Clear();
}
