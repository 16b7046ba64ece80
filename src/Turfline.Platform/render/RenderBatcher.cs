using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// Turns the scene's mesh renderers into a few draws. Renderers are merged, in world space,
/// into one vertex stream per look (texture, lit or unlit, blended or not): the material colour
/// goes into the vertex colours, so one draw serves any number of colours. What has not moved
/// for a while (pitch, stands, goals) is merged once and kept; what moves (footballers, ball) is
/// posed on the CPU into a stream rebuilt every frame, and left out when the camera cannot see
/// it. Blended renderers keep their back-to-front order, and neighbours in that order that look
/// alike share a draw. Pure data, so tests count the draws a scene would make.
/// </summary>
public sealed class RenderBatcher
{
    /// <summary>Frames a renderer must stay put (same matrix, mesh and look) to join the kept batches.</summary>
    public const int SettleFrames = 60;

    /// <summary>Floats per vertex: position 3, normal 3, texture coordinates 2, colour 4.</summary>
    public const int FloatsPerVertex = 12;

    /// <summary>Vertices one batch may hold: its indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>One draw: world-space vertices of one look, with 16-bit indices.</summary>
    public sealed class Batch
    {
        public Texture? texture;
        public bool unlit, transparent;
        /// <summary>Kept across frames; its data changes only when <see cref="version"/> does.</summary>
        public bool isStatic;
        // Sized for a few footballers at once, so a moving batch seldom has to grow in mid-match.
        public float[] vertices = new float[FloatsPerVertex * 4096];
        public ushort[] indices = new ushort[8192];
        public int vertexCount, indexCount;
        /// <summary>Bumped whenever the data changes, so the backend uploads it again.</summary>
        public int version;
        /// <summary>Where the backend keeps its GPU copy.</summary>
        public object? backendData;
        internal Vector3 boundsMin, boundsMax;
        internal int order;

        internal void Clear()
        {
            vertexCount = indexCount = 0;
            boundsMin = new Vector3(float.MaxValue);
            boundsMax = new Vector3(float.MinValue);
        }

        internal bool Fits(int vertexCount) => this.vertexCount + vertexCount <= MaxVertices;
    }

    /// <summary>The kept batches of one look and the renderers they were built from.</summary>
    sealed class StaticGroup
    {
        public Texture? texture;
        public bool unlit;
        public readonly List<MeshRenderer> built = new();
        public readonly List<MeshRenderer> current = new();
        public readonly List<Batch> batches = new();
        public int firstOrder;
        public int emptyFrames;
    }

    /// <summary>Frames a look may go unused before the batcher forgets it.</summary>
    const int ForgetAfterFrames = 600;

    readonly List<StaticGroup> staticGroups = new();
    readonly List<Batch> dynamicPool = new();
    int dynamicUsed;
    readonly List<Batch> opaque = new();
    readonly List<Batch> transparent = new();
    readonly List<(float distance, MeshRenderer renderer)> blended = new(64);
    readonly Vector4[] planes = new Vector4[6];
    int frame;

    /// <summary>This frame's opaque draws, in the order the scene listed their first renderers.</summary>
    public IReadOnlyList<Batch> Opaque => opaque;
    /// <summary>This frame's blended draws, farthest first.</summary>
    public IReadOnlyList<Batch> Transparent => transparent;
    public int DrawCount => opaque.Count + transparent.Count;
    /// <summary>Kept batches rebuilt in the last frame (a steady scene rebuilds none).</summary>
    public int StaticRebuilds { get; private set; }

    static readonly Comparison<(float distance, MeshRenderer renderer)> farthestFirst =
        static (a, b) => b.distance.CompareTo(a.distance);
    static readonly Comparison<Batch> byOrder = static (a, b) => a.order.CompareTo(b.order);

    /// <summary>A GL perspective (depth -1..1) in the row-vector convention of System.Numerics.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 0.001f);
        far = MathF.Max(far, near + 0.01f);
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Sorts this frame's renderers into batches for a camera at <paramref name="eye"/> seeing through <paramref name="viewProjection"/>.</summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 viewProjection, Vector3 eye)
    {
        frame++;
        StaticRebuilds = 0;
        ExtractPlanes(viewProjection);
        opaque.Clear();
        transparent.Clear();
        blended.Clear();
        dynamicUsed = 0;
        for (int g = 0; g < staticGroups.Count; g++) staticGroups[g].current.Clear();

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.visible || !r.IsActiveAndEnabled) continue;
            var mesh = r.DrawnMesh;
            if (mesh == null) continue;
            if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3) continue;
            var m = r.material ?? defaultMaterial;
            Track(r, mesh, m);

            if (m.transparent)
            {
                if (InView(r)) blended.Add((Vector3.DistanceSquared(eye, r.Transform.Position), r));
                continue;
            }
            if (r.batchStableFrames >= SettleFrames && !r.batchMoves)
            {
                var group = GroupFor(m.texture, m.unlit);
                if (group.current.Count == 0) group.firstOrder = i;
                group.current.Add(r);
                continue;
            }
            if (!InView(r)) continue;
            var batch = DynamicFor(m.texture, m.unlit, false, mesh.vertices.Length, i);
            Append(batch, r);
        }

        for (int g = 0; g < staticGroups.Count; g++)
        {
            var group = staticGroups[g];
            if (group.current.Count == 0 && group.built.Count == 0)
            {
                // A look nothing has used for a while (its scene is gone): forget it and its texture.
                if (++group.emptyFrames > ForgetAfterFrames) staticGroups.RemoveAt(g--);
                continue;
            }
            group.emptyFrames = 0;
            if (!SameMembers(group.built, group.current)) Rebuild(group);
            for (int b = 0; b < group.batches.Count; b++)
            {
                var batch = group.batches[b];
                batch.order = group.firstOrder;
                if (batch.vertexCount > 0 && BoxInView(batch.boundsMin, batch.boundsMax)) opaque.Add(batch);
            }
        }
        opaque.Sort(byOrder);

        if (blended.Count > 0)
        {
            blended.Sort(farthestFirst);
            Batch? run = null;
            for (int i = 0; i < blended.Count; i++)
            {
                var r = blended[i].renderer;
                var m = r.material ?? defaultMaterial;
                int n = r.mesh!.vertices.Length;
                // Neighbours in the far-to-near order that look alike share a draw: a draw keeps
                // its triangles' order, so the blend comes out as with a draw each.
                if (run == null || run.texture != m.texture || run.unlit != m.unlit || !run.Fits(n))
                {
                    run = TakeDynamic(m.texture, m.unlit, true, i);
                    transparent.Add(run);
                }
                Append(run, r);
            }
        }
    }

    static readonly Material defaultMaterial = new();

    /// <summary>Counts how long a renderer has stayed as it is.</summary>
    void Track(MeshRenderer r, Mesh mesh, Material m)
    {
        var world = r.Transform.LocalToWorld;
        bool unchanged = r.batchMesh == mesh && r.batchMeshVersion == mesh.version &&
                         r.batchMaterial == m && r.batchColor.Equals(m.color) && r.batchTexture == m.texture &&
                         r.batchUnlit == m.unlit && r.batchTransparent == m.transparent && r.batchMatrix.Equals(world);
        bool same = r.batchSeenFrame == frame - 1 && unchanged;
        // One that changes after it had settled moves now and then (a shadow under a footballer
        // who stood still): it stays with the moving ones, so the kept batches are not rebuilt for it.
        if (!unchanged && r.batchStableFrames >= SettleFrames) r.batchMoves = true;
        if (r.batchMesh != mesh || r.batchMeshVersion != mesh.version) LocalSphere(mesh, out r.batchCentre, out r.batchRadius);
        r.batchSeenFrame = frame;
        if (same)
        {
            if (r.batchStableFrames < int.MaxValue) r.batchStableFrames++;
            return;
        }
        r.batchStableFrames = 0;
        r.batchMatrix = world;
        r.batchMesh = mesh;
        r.batchMeshVersion = mesh.version;
        r.batchMaterial = m;
        r.batchColor = m.color;
        r.batchTexture = m.texture;
        r.batchUnlit = m.unlit;
        r.batchTransparent = m.transparent;
    }

    static void LocalSphere(Mesh mesh, out Vector3 centre, out float radius)
    {
        var v = mesh.vertices;
        Vector3 mn = v[0], mx = v[0];
        for (int i = 1; i < v.Length; i++) { mn = Vector3.Min(mn, v[i]); mx = Vector3.Max(mx, v[i]); }
        centre = (mn + mx) * 0.5f;
        radius = (mx - mn).Length() * 0.5f;
    }

    StaticGroup GroupFor(Texture? texture, bool unlit)
    {
        for (int g = 0; g < staticGroups.Count; g++)
        {
            var s = staticGroups[g];
            if (s.texture == texture && s.unlit == unlit) return s;
        }
        var group = new StaticGroup { texture = texture, unlit = unlit };
        staticGroups.Add(group);
        return group;
    }

    static bool SameMembers(List<MeshRenderer> a, List<MeshRenderer> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    void Rebuild(StaticGroup group)
    {
        StaticRebuilds++;
        group.built.Clear();
        group.built.AddRange(group.current);
        int used = 0;
        Batch? batch = null;
        for (int i = 0; i < group.current.Count; i++)
        {
            var r = group.current[i];
            int n = r.mesh!.vertices.Length;
            if (batch == null || !batch.Fits(n))
            {
                if (used == group.batches.Count)
                    group.batches.Add(new Batch { texture = group.texture, unlit = group.unlit, isStatic = true });
                batch = group.batches[used++];
                batch.Clear();
                batch.version++;
            }
            Append(batch, r);
        }
        // Batches the group no longer fills stay for later, empty.
        for (int b = used; b < group.batches.Count; b++)
        {
            var spare = group.batches[b];
            if (spare.vertexCount > 0) { spare.Clear(); spare.version++; }
        }
    }

    /// <summary>The open moving batch of this look, or a new one when it is full or another look came between.</summary>
    Batch DynamicFor(Texture? texture, bool unlit, bool blend, int vertices, int order)
    {
        for (int i = opaque.Count - 1; i >= 0; i--)
        {
            var b = opaque[i];
            if (b.texture == texture && b.unlit == unlit && b.Fits(vertices)) return b;
        }
        var batch = TakeDynamic(texture, unlit, blend, order);
        opaque.Add(batch);
        return batch;
    }

    Batch TakeDynamic(Texture? texture, bool unlit, bool blend, int order)
    {
        if (dynamicUsed == dynamicPool.Count) dynamicPool.Add(new Batch());
        var b = dynamicPool[dynamicUsed++];
        b.texture = texture;
        b.unlit = unlit;
        b.transparent = blend;
        b.isStatic = false;
        b.order = order;
        b.Clear();
        b.version++;
        return b;
    }

    /// <summary>Poses a renderer's mesh into the batch: world positions and normals, colour times the material's.</summary>
    static void Append(Batch batch, MeshRenderer r)
    {
        var mesh = r.mesh!;
        var m = r.material ?? defaultMaterial;
        var world = r.Transform.LocalToWorld;
        var normalMatrix = ExactMath.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var src = mesh.vertices;
        int n = src.Length;
        var normals = mesh.normals.Length == n ? mesh.normals : null;
        var colors = mesh.colors != null && mesh.colors.Length == n ? mesh.colors : null;
        var uvs = mesh.uvs != null && mesh.uvs.Length == n ? mesh.uvs : null;
        var tint = m.color.ToVector4();

        int baseVertex = batch.vertexCount;
        int need = (baseVertex + n) * FloatsPerVertex;
        if (batch.vertices.Length < need) Array.Resize(ref batch.vertices, Math.Max(need, batch.vertices.Length * 2));
        var dst = batch.vertices;
        int o = baseVertex * FloatsPerVertex;
        Vector3 mn = batch.boundsMin, mx = batch.boundsMax;
        for (int i = 0; i < n; i++)
        {
            var p = ExactMath.Transform(src[i], world);
            mn = Vector3.Min(mn, p);
            mx = Vector3.Max(mx, p);
            var nn = ExactMath.TransformNormal(normals != null ? normals[i] : Vector3.UnitY, normalMatrix);
            var uv = uvs != null ? uvs[i] : Vector2.Zero;
            // Vertex colours are bytes on the GPU; rounding them first keeps the colours exact.
            var c = colors != null ? Quantised(colors[i]) * tint : tint;
            dst[o] = p.X; dst[o + 1] = p.Y; dst[o + 2] = p.Z;
            dst[o + 3] = nn.X; dst[o + 4] = nn.Y; dst[o + 5] = nn.Z;
            dst[o + 6] = uv.X; dst[o + 7] = uv.Y;
            dst[o + 8] = c.X; dst[o + 9] = c.Y; dst[o + 10] = c.Z; dst[o + 11] = c.W;
            o += FloatsPerVertex;
        }
        batch.boundsMin = mn;
        batch.boundsMax = mx;
        batch.vertexCount += n;

        var tris = mesh.triangles;
        int triangles = tris.Length / 3;
        int needIdx = batch.indexCount + triangles * 3;
        if (batch.indices.Length < needIdx) Array.Resize(ref batch.indices, Math.Max(needIdx, batch.indices.Length * 2));
        var idx = batch.indices;
        int k = batch.indexCount;
        for (int t = 0; t < triangles; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            // A triangle with an index out of range is left out.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            idx[k] = (ushort)(baseVertex + a);
            idx[k + 1] = (ushort)(baseVertex + b);
            idx[k + 2] = (ushort)(baseVertex + c);
            k += 3;
        }
        batch.indexCount = k;
    }

    static Vector4 Quantised(Color c) => new(Q(c.r), Q(c.g), Q(c.b), Q(c.a));
    static float Q(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) / 255f;

    // ---------------------------------------------------------------- culling

    /// <summary>The six clip planes (inside: dot ≥ 0) of a row-vector view-projection.</summary>
    void ExtractPlanes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-12f) planes[i] = p / len;
        }
    }

    bool InView(MeshRenderer r)
    {
        var world = r.batchMatrix;
        var centre = ExactMath.Transform(r.batchCentre, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return SphereInView(centre, r.batchRadius * scale);
    }

    bool SphereInView(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    bool BoxInView(Vector3 mn, Vector3 mx)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // The box corner farthest along the plane's normal.
            float x = p.X >= 0 ? mx.X : mn.X, y = p.Y >= 0 ? mx.Y : mn.Y, z = p.Z >= 0 ? mx.Z : mn.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }
}
