/*
 * Turns the current scene, overlay lists and UI draw list into one window image per call to Draw,
 * which fixes the order of the layers. The 3D pass sends batches through DrawBatch, which creates
 * or refreshes their buffers with Upload and finds their texture with GetTexture; the UI pass
 * shares that texture cache. The frame counter stamps whatever is used, and Evict compares those
 * stamps to free what has gone idle. The 3D pass changes matrices, depth and culling state that
 * Raylib's own 2D drawing relies on, so Draw puts them back before the later layers. Failures in
 * the world, overlay and UI passes are caught separately, so one broken layer does not stop the
 * next. Creating, drawing and disposing call GL directly and need its context to be current.
 */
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
/// Draws a frame: the main camera's view of the scene's mesh renderers, merged by the batcher
/// into a few draws of one lit shader (opaque first, then blended ones back to front), the debug
/// lines, the overlay's screen layer, the UI, and the overlay's top layer. Programs, textures and
/// uniforms are set only when they change; batches and textures go to the GPU once per version
/// and are dropped when unused.
/// </summary>
sealed unsafe class Renderer : IDisposable
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation in matNormal cannot shift it, while
    /// positions use w = 1. The input and uniform names here must match the strings the constructor
    /// looks up.
    /// </summary>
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

    /// <summary>
    /// The result is texture times vertex colour times tint; unlit batches stop there. Lit ones
    /// scale ambient by 0.82 + 0.3 * n.y: 1.12 for a face pointing up, 0.82 for a wall, 0.52 for
    /// one facing down. A normal of nearly zero length is replaced by straight up, which avoids
    /// dividing by zero. The sum is capped at 1 and alpha is left unlit.
    /// </summary>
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
            // Sky above, grass below: what faces up takes more of the ambient light than what faces down.
            vec3 sky = ambient * (0.82 + 0.3 * n.y);
            finalColor = vec4(min(base.rgb * (sky + lightColor * diffuse), vec3(1.0)), base.a);
        }
        """;

    /// <summary>Frames a batch or texture may go undrawn before its GPU copy is freed.</summary>
    const int evictAfterFrames = 600;

    /// <summary>A batch's vertex array with its vertex and index buffers.</summary>
    sealed class GpuBatch
    {
        /// <summary>
        /// GL names, where 0 means not created; DrawBatch skips a batch whose vao is still 0 after
        /// Upload.
        /// </summary>
        public uint vao, vbo, ebo;
        /// <summary>
        /// Sizes the buffers were allocated with, not the bytes in use; Upload compares new data
        /// with them to decide whether to reallocate.
        /// </summary>
        public int vertexBytes, indexBytes;
        public bool isStatic;
        /// <summary>
        /// Starts at a value a batch's version is not expected to hold, so the first DrawBatch
        /// uploads.
        /// </summary>
        public int version = int.MinValue;
        public int lastUsed;
        /// <summary>
        /// Lets Evict clear the batch's backendData, so the batch does not keep pointing at a freed
        /// record.
        /// </summary>
        public RenderBatcher.Batch? owner;

        /// <summary>
        /// Zeroing the names makes a second call harmless and tells Upload that the buffers must be
        /// created again.
        /// </summary>
        public void Free()
        {
            if (vao != 0) Rlgl.UnloadVertexArray(vao);
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
            vao = vbo = ebo = 0;
        }
    }

    /// <summary>
    /// The GPU copy of one platform texture. It is uploaded again when the source's version
    /// differs, and its filters are set again when the detail level differs.
    /// </summary>
    sealed class GpuTexture
    {
        public Texture2D texture;
        public int version;
        public int lastUsed;
        /// <summary>
        /// The Detail value the filters were last set for; -1 matches none of the levels and forces
        /// them to be set.
        /// </summary>
        public int filteredFor = -1;
    }

    /// <summary>
    /// Clears the window when there is no main camera.
    /// </summary>
    static readonly PColor fallbackBackground = new(0.1f, 0.11f, 0.13f);

    readonly Shader shader;
    readonly Texture2D white;
    /// <summary>
    /// Uniform locations, looked up once because a lookup by name for each draw would be wasted
    /// work.
    /// </summary>
    readonly int locTint, locUnlit, locLightDirection, locLightColor, locAmbient, locViewPosition;
    readonly int locMvp, locModel, locNormal, locTexture;
    readonly int locPosition, locNormalAttribute, locTexCoord, locColor;

    readonly RenderBatcher batcher = new();
    readonly MultisampleTarget multisample = new();
    readonly List<GpuBatch> gpuBatches = new();
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents still get separate GPU copies
    /// and versions.
    /// </summary>
    readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Evict, kept between calls to avoid allocating; it is empty outside that
    /// method.
    /// </summary>
    readonly List<PTexture> staleTextures = new();
    /// <summary>
    /// Hashes of failures already logged, so a fault that recurs in each frame does not flood the
    /// log.
    /// </summary>
    readonly HashSet<int> reported = new();
    /// <summary>
    /// Counts calls to Draw and serves as the clock for the lastUsed stamps; it is not a measure of
    /// time.
    /// </summary>
    int frame;
    /// <summary>
    /// The texture and lit switch last sent to GL within the current 3D pass. They mean nothing
    /// outside it, because other drawing binds textures too, so DrawWorld resets both.
    /// </summary>
    uint boundTexture;
    int boundUnlit;
    int worldDraws;

    public Renderer()
    {
        shader = Raylib.LoadShaderFromMemory(vertexShader, fragmentShader);
        // Stops construction here, since nothing in the 3D view can be drawn without this program.
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile");
        locTint = Raylib.GetShaderLocation(shader, "tint");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        locModel = Raylib.GetShaderLocation(shader, "matModel");
        locNormal = Raylib.GetShaderLocation(shader, "matNormal");
        locTexture = Raylib.GetShaderLocation(shader, "texture0");
        locPosition = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        locNormalAttribute = Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        locTexCoord = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        locColor = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        // One white pixel stands in for a missing texture: sampling it gives 1, so the shader's
        // product leaves the vertex colour unchanged and untextured batches need no second
        // program. The CPU image can go once the texture is on the GPU.
        var whiteImage = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(whiteImage);
        Raylib.UnloadImage(whiteImage);
    }


    /// <summary>Anti-aliasing samples wanted for the 3D view (0, 2 or 4); <see cref="ActiveSamples"/> says what it got.</summary>
    public int Samples { get; set; }
    /// <summary>
    /// May be lower than Samples, because the target caps the request at what GL allows and reports
    /// 0 when it is off or has failed.
    /// </summary>
    public int ActiveSamples => multisample.Samples;

    /// <summary>The detail level (low 0, medium 1, high 2): anisotropic filtering at high, fine-detail textures left out at low.</summary>
    public int Detail { get; set; } = 2;

    /// <summary>The performance figures in a corner of the window (F2).</summary>
    public bool ShowPerformance { get; set; }
    public string PerformanceText { get; set; } = "";
    /// <summary>Online play's message over the match (waiting, paused, ended); empty for none.</summary>
    public string OnlineBanner { get; set; } = "";
    /// <summary>Who plays on the other machine, shown at the top of the match.</summary>
    public string OnlinePeer { get; set; } = "";
    /// <summary>Draws of the 3D view in the last frame, counted here (the UI's batch draws are not).</summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>
    /// Call once per frame, with the window's frame already begun. The order of the calls is the
    /// order of the layers, later ones covering earlier ones.
    /// </summary>
    public void Draw(TextDrawer text)
    {
        frame++;
        var camera = PCamera.Main;
        bool multisampled = false;
        // Comes before the clear, so the clear lands in the framebuffer the view is drawn into. If
        // this throws, multisampled stays false and End is not called, leaving the view to go
        // straight to the window.
        try { multisampled = multisample.Begin(Samples, Screen.Width, Screen.Height); }
        catch (Exception e) { Report("Anti-aliasing failed", e); }
        Raylib.ClearBackground(ToRaylib(camera?.backgroundColor ?? fallbackBackground));

        // DrawWorld overwrites both matrices; the 2D layers after it need these back to place
        // things in window pixels.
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
            // The flush comes first: debug lines still queued need the camera's matrices and the
            // multisampled framebuffer. Only then may the matrices be restored and the samples
            // resolved. Being in a finally block, this also runs when the 3D pass fails halfway.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, Screen.Width, Screen.Height);
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            if (multisampled) multisample.End();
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
            // A failure in the middle of the list can leave a clip on, which would cut the top
            // overlay and the online text.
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

        DrawOnline(text);
        if (ShowPerformance) DrawPerformance(text);
        // Evict runs after the drawing, so what this frame used is already stamped. Checking every
        // 120 frames keeps the walk over the caches rare.
        if (frame % 120 == 0) Evict();
    }

    // Drawn by the window, not the engine: while lockstep waits no frame runs, and the words must still change.
    void DrawOnline(TextDrawer text)
    {
        // Sizes are laid out for a window 720 high: 1080 gives 1.5, and below 432 the scale stays
        // at 0.6 so the text remains readable.
        float scale = MathF.Max(0.6f, Screen.Height / 720f);
        if (OnlinePeer.Length > 0)
        {
            float size = 20f * scale, w = text.Measure(OnlinePeer, size);
            // Top centre, between the score board and the pause hint, clear of the pitch's players.
            float x = (Screen.Width - w) * 0.5f, y = 40f * scale;
            Raylib.DrawRectangleRec(new Rectangle(x - 10f, y - 4f, w + 20f, size * TextDrawer.lineHeight + 8f), new RColor(0, 0, 0, 150));
            text.Draw(OnlinePeer, x, y, size, new RColor(255, 230, 120, 255), 0f);
        }
        if (OnlineBanner.Length == 0) return;
        float s = 30f * scale;
        int lines = 1;
        foreach (char c in OnlineBanner) if (c == '\n') lines++;
        float width = text.Measure(OnlineBanner, s);
        // The box holds the lines plus 12 pixels above and below, which is why the text starts at
        // by + 12.
        float h = lines * s * TextDrawer.lineHeight + 24f;
        float bx = (Screen.Width - width) * 0.5f, by = Screen.Height * 0.5f - h * 0.5f;
        Raylib.DrawRectangleRec(new Rectangle(bx - 24f, by, width + 48f, h), new RColor(10, 14, 20, 215));
        text.Draw(OnlineBanner, bx, by + 12f, s, new RColor(245, 245, 245, 255), 0f);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Uses a fixed text size, unlike the online text, and keeps to the right edge by measuring the
    /// text first.
    /// </summary>
    void DrawPerformance(TextDrawer text)
    {
        if (PerformanceText.Length == 0) return;
        const float size = 18f;
        int lines = 1;
        foreach (char c in PerformanceText) if (c == '\n') lines++;
        float width = text.Measure(PerformanceText, size);
        float x = Screen.Width - width - 16f, y = 8f;
        Raylib.DrawRectangleRec(new Rectangle(x - 8f, y, width + 16f, lines * size * TextDrawer.lineHeight + 10f), new RColor(0, 0, 0, 170));
        text.Draw(PerformanceText, x, y + 5f, size, new RColor(235, 240, 245, 255), 0f);
        Rlgl.DrawRenderBatchActive();
    }

    void DrawWorld(PCamera? camera)
    {
        Vector3 eye;
        Matrix4x4 view, projection;
        // A camera may fill only a band of the window: the rest is never shaded.
        float from = camera != null ? Math.Clamp(camera.viewportX, 0f, 1f) : 0f;
        // With viewportX 0.25 and viewportWidth 0.5 in a 1280 by 720 window, the band starts at
        // pixel 320 and is 640 wide. The aspect is then 640 / 720, about 0.89, taken from the band
        // and not the window, so the picture is not stretched.
        float span = camera != null ? Math.Clamp(camera.viewportWidth, 0.05f, 1f - from) : 1f;
        int vx = (int)(from * Screen.Width), vw = Math.Max(1, (int)(span * Screen.Width));
        Rlgl.Viewport(vx, 0, vw, Screen.Height);
        float aspect = Screen.Height > 0 ? (float)vw / Screen.Height : 1f;
        if (camera != null)
        {
            eye = camera.Transform.Position;
            view = camera.ViewMatrix;
            projection = RenderBatcher.Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
        }
        else
        {
            // With no main camera the scene is seen from above and behind the origin, looking at
            // it: the direction from eye to origin is -eye.
            eye = new Vector3(0, 30, -70);
            view = PCamera.ViewFrom(eye, Turfline.Platform.Transform.LookRotation(-eye));
            projection = RenderBatcher.Perspective(60f, aspect, 0.3f, 1000f);
        }

        // Sends what is already queued while the old matrices still apply; otherwise it would be
        // drawn with the camera's.
        Rlgl.DrawRenderBatchActive();
        // System.Numerics matrices are row-vector; Raylib's are column-vector.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Our view keeps the camera's right on the right (a mirror of GL's convention), and game
        // meshes come with either winding, so both sides of every triangle are drawn.
        Rlgl.DisableBackfaceCulling();

        // Row-vector order: view is applied first, then projection. The batcher gets this form,
        // while the shader gets its transpose.
        var viewProjection = view * projection;
        batcher.Build(MeshRenderer.All, viewProjection, eye);

        // One program for the whole view; the batches carry world positions and their colours,
        // so the matrices and tint are set once and only the texture and the lit switch change.
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(viewProjection));
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Identity);
        // Uniforms go to the program that is enabled, so this must stay after EnableShader.
        SetFrameUniforms(eye);
        SetVec4(locTint, Vector4.One);
        int sampler = 0;
        Rlgl.SetUniform(locTexture, &sampler, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // Neither value can match a real texture or switch, so the first batch sets both whatever
        // was bound before.
        boundTexture = uint.MaxValue;
        boundUnlit = -1;
        worldDraws = 0;

        var opaque = batcher.Opaque;
        for (int i = 0; i < opaque.Count; i++) DrawBatch(opaque[i]);
        var blended = batcher.Transparent;
        if (blended.Count > 0)
        {
            // Blended surfaces are still tested against the opaque depth but do not write their
            // own, so one does not hide another behind it. The mask goes back on for the debug
            // lines.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < blended.Count; i++) DrawBatch(blended[i]);
            Rlgl.EnableDepthMask();
        }
        // Raylib's queued drawing, starting with the debug lines below, uses its own arrays,
        // texture and shader, so ours are released first.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // Set only when the batches are through; if the pass throws earlier, the previous frame's
        // count stays. Debug lines are not counted.
        LastFrameDraws = worldDraws;

        var lines = DebugDraw.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(l.from, l.to, ToRaylib(l.color));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Without an active main light the light colour is zero, so the diffuse term vanishes and only
    /// ambient light remains. A direction too short to normalise falls back to straight down, since
    /// dividing by its length would give unusable numbers.
    /// </summary>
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
        SetVec3(locLightDirection, direction);
        SetVec3(locLightColor, color);
        SetVec3(locAmbient, ambient);
        SetVec3(locViewPosition, eye);
    }

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>
    /// Draws one batch, catching its failure here so the remaining batches still appear. It relies
    /// on the shader and matrices DrawWorld has set, and skips the texture and lit switch when they
    /// equal the last ones sent.
    /// </summary>
    void DrawBatch(RenderBatcher.Batch batch)
    {
        if (batch.indexCount == 0) return;
        try
        {
            var gpu = batch.backendData as GpuBatch;
            // The GPU record hangs on the batch itself, so finding it takes no lookup; the
            // gpuBatches list exists so that Evict and Dispose can reach the records.
            if (gpu == null)
            {
                batch.backendData = gpu = new GpuBatch { owner = batch };
                gpuBatches.Add(gpu);
            }
            gpu.lastUsed = frame;
            if (gpu.version != batch.version) Upload(batch, gpu);
            if (gpu.vao == 0) return;

            // At detail 0 a fine-detail texture is replaced by white, leaving the batch's vertex
            // colours, and GetTexture is not called, so its GPU copy ages towards eviction.
            uint texture = batch.texture != null && (Detail > 0 || !batch.texture.fineDetail) ? GetTexture(batch.texture).Id : white.Id;
            if (texture != boundTexture)
            {
                Rlgl.EnableTexture(texture);
                boundTexture = texture;
            }
            int unlit = batch.unlit ? 1 : 0;
            if (unlit != boundUnlit)
            {
                Rlgl.SetUniform(locUnlit, &unlit, (int)ShaderUniformDataType.Int, 1);
                boundUnlit = unlit;
            }
            Rlgl.EnableVertexArray(gpu.vao);
            // The null pointer means the indices come from the element buffer recorded in the
            // bound vertex array.
            Rlgl.DrawVertexArrayElements(0, batch.indexCount, null);
            worldDraws++;
        }
        catch (Exception e)
        {
            Report("Drawing a batch failed", e);
        }
    }

    /// <summary>
    /// Sends a batch's data to its GPU buffers, growing them when it no longer fits; kept batches
    /// get fixed buffers, the ones rebuilt every frame buffers meant for updates.
    /// </summary>
    void Upload(RenderBatcher.Batch batch, GpuBatch gpu)
    {
        gpu.version = batch.version;
        int vertexBytes = batch.vertexCount * RenderBatcher.FloatsPerVertex * sizeof(float);
        int indexBytes = batch.indexCount * sizeof(ushort);
        // A change of isStatic also needs new buffers, because the usage is chosen when a buffer
        // is created.
        if (gpu.vao == 0 || vertexBytes > gpu.vertexBytes || indexBytes > gpu.indexBytes || gpu.isStatic != batch.isStatic)
        {
            gpu.Free();
            // Room to grow, so a moving batch does not reallocate as it gains a few vertices.
            gpu.vertexBytes = batch.isStatic ? vertexBytes : Math.Max(vertexBytes + vertexBytes / 2, 4096);
            gpu.indexBytes = batch.isStatic ? indexBytes : Math.Max(indexBytes + indexBytes / 2, 2048);
            gpu.isStatic = batch.isStatic;
            gpu.vao = Rlgl.LoadVertexArray();
            // The array must stay bound until the index buffer is loaded: it records the attribute
            // layout and that buffer, which is what lets DrawBatch bind just the array.
            Rlgl.EnableVertexArray(gpu.vao);
            fixed (float* v = batch.vertices)
            {
                // Reserves the full capacity without data, then fills only the part in use;
                // passing the capacity with the pointer could read past the end of the vertices.
                gpu.vbo = Rlgl.LoadVertexBuffer(null, gpu.vertexBytes, !batch.isStatic);
                Rlgl.UpdateVertexBuffer(gpu.vbo, v, vertexBytes, 0);
            }
            int stride = RenderBatcher.FloatsPerVertex * sizeof(float);
            // The offsets must follow the order in which the batcher writes its floats: position
            // at 0, normal at 3, texture coordinates at 6, colour at 8. They apply to the vertex
            // buffer just loaded, which is still bound.
            Attribute(locPosition, 3, stride, 0);
            Attribute(locNormalAttribute, 3, stride, 3 * sizeof(float));
            Attribute(locTexCoord, 2, stride, 6 * sizeof(float));
            Attribute(locColor, 4, stride, 8 * sizeof(float));
            fixed (ushort* ix = batch.indices)
            {
                gpu.ebo = Rlgl.LoadVertexBufferElement(null, gpu.indexBytes, !batch.isStatic);
                Rlgl.UpdateVertexBufferElements(gpu.ebo, ix, indexBytes, 0);
            }
            Rlgl.DisableVertexArray();
            return;
        }
        // The index buffer's binding belongs to the bound vertex array: bind this batch's first.
        Rlgl.EnableVertexArray(gpu.vao);
        fixed (float* v = batch.vertices) Rlgl.UpdateVertexBuffer(gpu.vbo, v, vertexBytes, 0);
        fixed (ushort* ix = batch.indices) Rlgl.UpdateVertexBufferElements(gpu.ebo, ix, indexBytes, 0);
    }

    static void Attribute(int location, int components, int stride, int offset)
    {
        // A location is negative when the linked program has no such input, for example because
        // the compiler dropped it as unused.
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, RL_FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    const int RL_FLOAT = 0x1406;
    const int RL_TEXTURE_FILTER_ANISOTROPIC = 0x3000;

    /// <summary>
    /// Returns the GPU copy of a texture, uploading it on first use or after a version change, and
    /// white if the upload gave no texture. The world and UI passes both come through here, so use
    /// in either keeps a copy alive.
    /// </summary>
    Texture2D GetTexture(PTexture tex)
    {
        if (!textures.TryGetValue(tex, out var gpu))
        {
            // One less than the current version, so the comparison below fails and the first
            // upload happens.
            gpu = new GpuTexture { version = tex.version - 1 };
            textures.Add(tex, gpu);
        }
        gpu.lastUsed = frame;
        if (gpu.version != tex.version)
        {
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
            gpu.version = tex.version;
            // The pixels are pinned, and the image only borrows them while the upload reads them.
            // It must not be unloaded, as Raylib did not allocate that memory.
            fixed (byte* p = tex.pixels)
            {
                var image = new Image
                {
                    Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.texture = Raylib.LoadTextureFromImage(image);
            }
            // Trilinear filtering needs the mipmap levels, so they are made before the filters are
            // set.
            Raylib.GenTextureMipmaps(ref gpu.texture);
            Raylib.SetTextureWrap(gpu.texture, TextureWrap.Repeat);
            // The new texture object starts with default filters, even if the detail level is
            // unchanged.
            gpu.filteredFor = -1;
        }
        if (gpu.filteredFor != Detail && gpu.texture.Id != 0)
        {
            // Trilinear sets the mipmapped minification; at high detail anisotropy on top keeps
            // ground textures crisp at grazing angles (Raylib's anisotropic setting alone leaves
            // the filter as it was). A software renderer pays for every extra sample.
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Trilinear);
            // Below high detail, anisotropy is set back to 1 explicitly, since a texture filtered
            // earlier at high detail would otherwise keep it.
            if (Detail >= 2) Raylib.SetTextureFilter(gpu.texture, TextureFilter.Anisotropic8X);
            else Rlgl.TextureParameters(gpu.texture.Id, RL_TEXTURE_FILTER_ANISOTROPIC, 1);
            gpu.filteredFor = Detail;
        }
        return gpu.texture.Id != 0 ? gpu.texture : white;
    }

    void Evict()
    {
        // At frame 1200 the limit is 600: a copy last used in frame 599 goes, one used in frame
        // 600 stays. As the check runs every 120 frames, a copy is freed after 601 to 720 frames
        // without use.
        int before = frame - evictAfterFrames;
        // Runs backwards, so removing an entry does not shift the ones still to be visited.
        for (int i = gpuBatches.Count - 1; i >= 0; i--)
        {
            var gpu = gpuBatches[i];
            if (gpu.lastUsed >= before) continue;
            // The batch itself may come back; it then gets new buffers.
            gpu.Free();
            // The next DrawBatch then finds no record and makes one that is listed again, instead
            // of reusing one missing from the list.
            if (gpu.owner != null) gpu.owner.backendData = null;
            gpuBatches.RemoveAt(i);
        }
        // Stale keys are collected first and removed afterwards, so the dictionary is not changed
        // while it is being walked.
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
                // Accepts rectangles drawn backwards: x 100 with width -40 becomes x 60 with width
                // 40.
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

    /// <summary>
    /// Whether a clip is on; currentClip matters only while it is. SetClip keeps both in step with
    /// Raylib, and Draw clears the flag if the UI pass fails.
    /// </summary>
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
            // Raylib wants roundness as a share of half the shorter side: a radius of 8 on a 100
            // by 40 rectangle gives 16 / 40 = 0.4. An empty rectangle gets 0, which avoids
            // dividing by zero.
            float shortest = MathF.Min(r.width, r.height);
            float roundness = shortest > 0f ? Math.Clamp(item.cornerRadius * 2f / shortest, 0f, 1f) : 0f;
            switch (item.kind)
            {
                case UiDrawList.Kind.Rect:
                    // Raylib turns a rectangle around the origin point it is given, so passing the
                    // centre as position and half the size as origin turns it in place. A turned
                    // rectangle is drawn with square corners.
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

    /// <summary>
    /// A negative width means no clipping, while a width of 0 is a real clip that hides everything.
    /// Raylib flushes its queue when a clip begins or ends, so an unchanged clip returns early and
    /// neighbouring items stay in one draw.
    /// </summary>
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
        // The key includes the message, so the same kind of failure with a different text is
        // logged again.
        if (reported.Add(HashCode.Combine(what, e.GetType(), e.Message)))
            Log.Write($"{what}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds instead of cutting off: 0.5 becomes 128 and 1 becomes 255.
    /// Values outside 0 to 1 are clamped first, as the cast would otherwise wrap them around.
    /// </summary>
    public static RColor ToRaylib(PColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Must run while the GL context still exists, because freeing buffers, textures and the shader
    /// are GL calls. The white texture is not in the cache and is unloaded separately.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in gpuBatches) gpu.Free();
        gpuBatches.Clear();
        foreach (var gpu in textures.Values)
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
        textures.Clear();
        multisample.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(shader);
    }
}
