using System.Numerics;
using Raylib_cs;
using Turfline.Platform;
using UiDrawList = Turfline.Platform.UI.UiDrawList;
using PCamera = Turfline.Platform.Camera;
using PColor = Turfline.Platform.Color;
using PMaterial = Turfline.Platform.Material;
using PMesh = Turfline.Platform.Mesh;
using PTexture = Turfline.Platform.Texture;
using RColor = Raylib_cs.Color;

namespace Turfline.Desktop;

/// <summary>
/// Draws a frame: the main camera's view of every visible mesh renderer through one lit shader
/// (opaque first, then transparent ones back to front with blending), the debug lines, the
/// overlay's screen layer, the UI, and the overlay's top layer. Meshes and textures go to the GPU once per version and are dropped when unused.
/// </summary>
sealed unsafe class Renderer : IDisposable
{
    const string vertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string fragmentShader =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform int unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * tint;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = fragNormal;
            float len = length(n);
            n = len > 0.0001 ? n / len : vec3(0.0, 1.0, 0.0);
            // Light the side the viewer sees, whatever the triangles' winding.
            if (dot(n, viewPosition - fragPosition) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            finalColor = vec4(min(base.rgb * (ambient + lightColor * diffuse), vec3(1.0)), base.a);
        }
        """;

    /// <summary>Frames a mesh or texture may go undrawn before its GPU copy is freed.</summary>
    const int evictAfterFrames = 600;

    sealed class GpuMesh
    {
        public Raylib_cs.Mesh mesh;
        public int version;
        public bool uploaded;
        public int lastUsed;
    }

    sealed class GpuTexture
    {
        public Texture2D texture;
        public int version;
        public int lastUsed;
    }

    struct Sorted
    {
        public float distance;
        public MeshRenderer renderer;
    }

    // A cached Comparison: sorting with an IComparer wraps it in a new delegate on every call.
    static readonly Comparison<Sorted> farthestFirst = static (a, b) => b.distance.CompareTo(a.distance);
    static readonly PColor fallbackBackground = new(0.1f, 0.11f, 0.13f);

    readonly Shader shader;
    Raylib_cs.Material material;
    readonly Texture2D white;
    readonly int locTint, locUnlit, locLightDirection, locLightColor, locAmbient, locViewPosition;

    readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<PMesh> staleMeshes = new();
    readonly List<PTexture> staleTextures = new();
    readonly List<MeshRenderer> opaque = new(256);
    readonly List<Sorted> transparent = new(64);
    readonly HashSet<int> reported = new();
    int frame;

    public Renderer()
    {
        shader = Raylib.LoadShaderFromMemory(vertexShader, fragmentShader);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile");
        locTint = Raylib.GetShaderLocation(shader, "tint");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public int UploadedMeshCount => meshes.Count;

    public void Draw(TextDrawer text)
    {
        frame++;
        var camera = PCamera.Main;
        Raylib.ClearBackground(ToRaylib(camera?.backgroundColor ?? fallbackBackground));

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        try
        {
            DrawWorld(camera);
        }
        catch (Exception e)
        {
            Report("Drawing the 3D view failed", e);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }

        try
        {
            DrawOverlay(text, Overlay.Items);
        }
        catch (Exception e)
        {
            Report("Drawing the overlay failed", e);
        }

        try
        {
            DrawUi(text);
        }
        catch (Exception e)
        {
            Report("Drawing the UI failed", e);
        }
        finally
        {
            if (scissor) Raylib.EndScissorMode();
            scissor = false;
        }

        // Last, so a full-screen advert or a blocking pop-up covers every panel.
        try
        {
            DrawOverlay(text, Overlay.TopItems);
        }
        catch (Exception e)
        {
            Report("Drawing the top overlay failed", e);
        }

        if (frame % 120 == 0) Evict();
    }

    void DrawWorld(PCamera? camera)
    {
        Vector3 eye;
        Matrix4x4 view, projection;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        if (camera != null)
        {
            eye = camera.Transform.Position;
            view = camera.ViewMatrix;
            projection = Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
        }
        else
        {
            eye = new Vector3(0, 30, -70);
            view = PCamera.ViewFrom(eye, Turfline.Platform.Transform.LookRotation(-eye));
            projection = Perspective(60f, aspect, 0.3f, 1000f);
        }

        Rlgl.DrawRenderBatchActive();
        // System.Numerics matrices are row-vector; Raylib's are column-vector.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Our view keeps the camera's right on the right (a mirror of GL's convention), and game
        // meshes come with either winding, so both sides of every triangle are drawn.
        Rlgl.DisableBackfaceCulling();

        SetFrameUniforms(eye);

        opaque.Clear();
        transparent.Clear();
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.visible || r.mesh == null || !r.IsActiveAndEnabled) continue;
            if (r.material != null && r.material.transparent)
                transparent.Add(new Sorted { renderer = r, distance = Vector3.DistanceSquared(eye, r.Transform.Position) });
            else opaque.Add(r);
        }

        for (int i = 0; i < opaque.Count; i++) DrawRenderer(opaque[i]);

        if (transparent.Count > 0)
        {
            transparent.Sort(farthestFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i].renderer);
            Rlgl.EnableDepthMask();
        }

        var lines = DebugDraw.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(l.from, l.to, ToRaylib(l.color));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A GL perspective (depth -1..1); x and y match the camera's own projection.</summary>
    static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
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

    void SetFrameUniforms(Vector3 eye)
    {
        var light = Light.Main;
        Vector3 direction = new(0, -1, 0), color = Vector3.Zero;
        if (light != null && light.IsActiveAndEnabled)
        {
            var d = light.Direction;
            direction = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : direction;
            color = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        }
        var ambient = new Vector3(Light.ambient.r, Light.ambient.g, Light.ambient.b);
        Raylib.SetShaderValue(shader, locLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPosition, eye, ShaderUniformDataType.Vec3);
    }

    void DrawRenderer(MeshRenderer r)
    {
        try
        {
            var gpu = GetMesh(r.mesh!);
            if (!gpu.uploaded) return;
            var m = r.material ?? defaultMaterial;
            var texture = m.texture != null ? GetTexture(m.texture) : white;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Raylib.SetShaderValue(shader, locTint, m.color.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locUnlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.DrawMesh(gpu.mesh, material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
        catch (Exception e)
        {
            Report($"Drawing {r} failed", e);
        }
    }

    static readonly PMaterial defaultMaterial = new();

    GpuMesh GetMesh(PMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { version = mesh.version - 1 };
            meshes.Add(mesh, gpu);
        }
        gpu.lastUsed = frame;
        if (gpu.version != mesh.version)
        {
            if (gpu.uploaded) Raylib.UnloadMesh(gpu.mesh);
            gpu.uploaded = false;
            gpu.version = mesh.version;
            gpu.uploaded = Upload(mesh, out gpu.mesh);
        }
        return gpu;
    }

    /// <summary>
    /// Copies a mesh into Raylib's memory and uploads it. Raylib's indices are 16-bit, so a mesh of
    /// more vertices is sent unindexed. Triangles with an index out of range are left out.
    /// </summary>
    static bool Upload(PMesh src, out Raylib_cs.Mesh dst)
    {
        dst = default;
        var v = src.vertices;
        var tris = src.triangles;
        if (v.Length == 0 || tris.Length < 3) return false;
        int triangleCount = tris.Length / 3;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : triangleCount * 3;

        bool hasNormals = src.normals.Length == v.Length;
        bool hasColors = src.colors != null && src.colors.Length == v.Length;
        bool hasUvs = src.uvs != null && src.uvs.Length == v.Length;

        var pos = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        var nor = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        var uv = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        var col = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tris[i];
            if ((uint)s >= (uint)v.Length) s = 0;
            var p = v[s];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            var n = hasNormals ? src.normals[s] : Vector3.UnitY;
            nor[i * 3] = n.X; nor[i * 3 + 1] = n.Y; nor[i * 3 + 2] = n.Z;
            var t = hasUvs ? src.uvs![s] : Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var c = hasColors ? ToRaylib(src.colors![s]) : new RColor(255, 255, 255, 255);
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }

        dst.VertexCount = count;
        dst.TriangleCount = triangleCount;
        dst.Vertices = pos;
        dst.Normals = nor;
        dst.TexCoords = uv;
        dst.Colors = col;
        if (indexed)
        {
            var idx = (ushort*)Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort)));
            for (int t = 0; t < triangleCount; t++)
            {
                int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
                bool bad = (uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length;
                idx[t * 3] = (ushort)(bad ? 0 : a);
                idx[t * 3 + 1] = (ushort)(bad ? 0 : b);
                idx[t * 3 + 2] = (ushort)(bad ? 0 : c);
            }
            dst.Indices = idx;
        }
        else
        {
            // Unindexed: a bad triangle collapses onto its first corner.
            for (int t = 0; t < triangleCount; t++)
            {
                int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
                if ((uint)a < (uint)v.Length && (uint)b < (uint)v.Length && (uint)c < (uint)v.Length) continue;
                for (int k = 1; k < 3; k++)
                {
                    pos[(t * 3 + k) * 3] = pos[t * 9]; pos[(t * 3 + k) * 3 + 1] = pos[t * 9 + 1]; pos[(t * 3 + k) * 3 + 2] = pos[t * 9 + 2];
                }
            }
        }
        Raylib.UploadMesh(ref dst, false);
        return true;
    }

    Texture2D GetTexture(PTexture tex)
    {
        if (!textures.TryGetValue(tex, out var gpu))
        {
            gpu = new GpuTexture { version = tex.version - 1 };
            textures.Add(tex, gpu);
        }
        gpu.lastUsed = frame;
        if (gpu.version != tex.version)
        {
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
            gpu.version = tex.version;
            fixed (byte* p = tex.pixels)
            {
                var image = new Image
                {
                    Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref gpu.texture);
            // Trilinear sets the mipmapped minification; anisotropy on top keeps ground textures
            // crisp at grazing angles (Raylib's anisotropic setting alone leaves the filter as it was).
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Trilinear);
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Anisotropic8X);
            Raylib.SetTextureWrap(gpu.texture, TextureWrap.Repeat);
        }
        return gpu.texture.Id != 0 ? gpu.texture : white;
    }

    void Evict()
    {
        int before = frame - evictAfterFrames;
        foreach (var (mesh, gpu) in meshes)
            if (gpu.lastUsed < before) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            var gpu = meshes[mesh];
            if (gpu.uploaded) Raylib.UnloadMesh(gpu.mesh);
            meshes.Remove(mesh);
        }
        staleMeshes.Clear();
        foreach (var (tex, gpu) in textures)
            if (gpu.lastUsed < before) staleTextures.Add(tex);
        foreach (var tex in staleTextures)
        {
            var gpu = textures[tex];
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
            textures.Remove(tex);
        }
        staleTextures.Clear();
    }

    static void DrawOverlay(TextDrawer text, IReadOnlyList<Overlay.Item> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.kind == Overlay.Kind.Rect)
            {
                var r = item.rect;
                Raylib.DrawRectangleRec(new Rectangle(MathF.Min(r.x, r.x + r.width), MathF.Min(r.y, r.y + r.height),
                    MathF.Abs(r.width), MathF.Abs(r.height)), ToRaylib(item.color));
            }
            else
            {
                text.Draw(item.text, item.rect.x, item.rect.y, item.size, ToRaylib(item.color), item.align);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    bool scissor;
    Rect currentClip;

    /// <summary>The UI's draw list over the 3D view and the screen overlay: rectangles (rounded, outlined, textured) and text, cut to their clip.</summary>
    void DrawUi(TextDrawer text)
    {
        var items = UiDrawList.Items;
        scissor = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.clip);
            var r = item.rect;
            var rec = new Rectangle(r.x, r.y, r.width, r.height);
            var color = ToRaylib(item.color);
            float shortest = MathF.Min(r.width, r.height);
            float roundness = shortest > 0f ? Math.Clamp(item.cornerRadius * 2f / shortest, 0f, 1f) : 0f;
            switch (item.kind)
            {
                case UiDrawList.Kind.Rect:
                    if (item.rotation != 0f) Raylib.DrawRectanglePro(Centred(rec), Half(rec), -item.rotation, color);
                    else if (roundness > 0f) Raylib.DrawRectangleRounded(rec, roundness, 8, color);
                    else Raylib.DrawRectangleRec(rec, color);
                    break;
                case UiDrawList.Kind.Outline:
                    if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 8, item.thickness, color);
                    else Raylib.DrawRectangleLinesEx(rec, item.thickness, color);
                    break;
                case UiDrawList.Kind.Texture:
                    if (item.texture != null)
                    {
                        var tex = GetTexture(item.texture);
                        // Raylib turns clockwise on a screen whose y runs down.
                        if (item.rotation != 0f)
                            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Centred(rec), Half(rec), -item.rotation, color);
                        else
                            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rec, Vector2.Zero, 0f, color);
                    }
                    break;
                case UiDrawList.Kind.Text:
                    text.Draw(item.text, r.x, r.y, item.size, color, item.align);
                    break;
            }
        }
        SetClip(UiDrawList.NoClip);
        Rlgl.DrawRenderBatchActive();
    }

    static Rectangle Centred(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
    static Vector2 Half(Rectangle r) => new(r.Width * 0.5f, r.Height * 0.5f);

    void SetClip(Rect clip)
    {
        bool want = clip.width >= 0;
        if (want == scissor && (!want || clip.Equals(currentClip))) return;
        if (scissor) Raylib.EndScissorMode();
        scissor = want;
        currentClip = clip;
        if (want) Raylib.BeginScissorMode((int)clip.x, (int)clip.y, (int)clip.width, (int)clip.height);
    }

    /// <summary>Logs a drawing failure the first time it happens; the frame goes on without that part.</summary>
    void Report(string what, Exception e)
    {
        if (reported.Add(HashCode.Combine(what, e.GetType(), e.Message)))
            Log.Write($"{what}: {e.GetType().Name}: {e.Message}");
    }

    public static RColor ToRaylib(PColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
            if (gpu.uploaded) Raylib.UnloadMesh(gpu.mesh);
        meshes.Clear();
        foreach (var gpu in textures.Values)
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
        textures.Clear();
        // Unloading the material frees our shader; its texture slot must hold Raylib's own white one.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(material);
    }
}
