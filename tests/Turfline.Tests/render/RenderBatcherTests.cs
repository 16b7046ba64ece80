using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Render;

public sealed class RenderBatcherTests : EngineTest
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so no kept batch carries over from one test
    /// to the next.
    /// </summary>
    readonly RenderBatcher batcher = new();

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view matrix comes first and the
    /// projection second.
    /// </summary>
    static Matrix4x4 ViewProjection(Camera cam) =>
        cam.ViewMatrix * RenderBatcher.Perspective(cam.fieldOfView, cam.Aspect, cam.nearClipPlane, cam.farClipPlane);

    /// <summary>Sees everything in a 1000 m box round the origin.</summary>
    static readonly Matrix4x4 everything = Matrix4x4.CreateOrthographic(2000, 2000, -1000, 1000);

    /// <summary>
    /// Building again with nothing moved is what lets renderers settle. The eye is at the origin,
    /// so in the blended test a box's z is also its distance.
    /// </summary>
    void Build(Matrix4x4 viewProjection, int frames = 1)
    {
        for (int i = 0; i < frames; i++) batcher.Build(MeshRenderer.All, viewProjection, Vector3.Zero);
    }

    [Fact]
    public void A_match_frame_stays_within_its_draw_budget_and_keeps_its_still_geometry()
    {
        var session = new HeadlessSession(host).Start();
        session.Launch(HeadlessSession.Watched(MatchKit.teamA, MatchKit.teamB, 4));
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.play, 600));

        var cam = Camera.Main!;
        int renderers = 0;
        for (int f = 0; f < RenderBatcher.SettleFrames + 10; f++)
        {
            host.RunFrame();
            batcher.Build(MeshRenderer.All, ViewProjection(cam), cam.Transform.Position);
        }
        foreach (var r in MeshRenderer.All) if (r.visible && r.mesh != null) renderers++;

        // Hundreds of renderers (footballers of some 40 parts each, stands, goals, lines) in a few draws.
        Assert.True(renderers > 400, $"{renderers} renderers");
        Assert.InRange(batcher.DrawCount, 1, 30);
        // The stands and the pitch are merged once, not every frame.
        Assert.Contains(batcher.Opaque, b => b.isStatic);
        Assert.Equal(0, batcher.StaticRebuilds);

        // Batching allocates nothing per frame: only now and then does a buffer grow, when more
        // of the match comes into view than ever before.
        int allocatingFrames = 0;
        for (int f = 0; f < 240; f++)
        {
            host.RunFrame();
            var viewProjection = ViewProjection(cam);
            long before = GC.GetAllocatedBytesForCurrentThread();
            batcher.Build(MeshRenderer.All, viewProjection, cam.Transform.Position);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        Assert.InRange(allocatingFrames, 0, 4);
    }

    [Fact]
    public void Every_triangle_is_drawn_once_with_the_material_colour_in_its_vertices()
    {
        var red = new Material(new Color(1f, 0f, 0f, 1f));
        var blue = new Material(new Color(0f, 0f, 1f, 1f)) { unlit = true };
        var box = MeshBuilder.Box(Vector3.One);
        var parts = new List<SceneObject>();
        // Red and blue alternate, so no two neighbours in creation order look alike. Getting two
        // draws therefore shows that opaque boxes are grouped by look, not merely joined to the
        // one before.
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("part" + i) { Position = new Vector3(i * 2, 0, 0) };
            o.AddComponent<MeshRenderer>().Assign(box, i % 2 == 0 ? red : blue);
            parts.Add(o);
        }
        Build(everything);

        // Two looks, two draws, each with five boxes.
        Assert.Equal(2, batcher.DrawCount);
        foreach (var b in batcher.Opaque)
        {
            Assert.Equal(5 * box.vertices.Length, b.vertexCount);
            Assert.Equal(5 * box.triangles.Length, b.indexCount);
            var expected = b.unlit ? new Vector4(0, 0, 1, 1) : new Vector4(1, 0, 0, 1);
            // A vertex takes 12 floats, with its position from offset 0 and its colour at offsets
            // 8 to 11.
            for (int v = 0; v < b.vertexCount; v++)
                Assert.Equal(expected, new Vector4(b.vertices[v * 12 + 8], b.vertices[v * 12 + 9], b.vertices[v * 12 + 10], b.vertices[v * 12 + 11]));
        }
        // World positions: the last red box sits at x = 16.
        var redBatch = batcher.Opaque.Single(b => !b.unlit);
        float maxX = float.MinValue;
        for (int v = 0; v < redBatch.vertexCount; v++) maxX = MathF.Max(maxX, redBatch.vertices[v * 12]);
        // The unit box reaches 0.5 past its centre, so the largest x is 16 + 0.5 = 16.5.
        Assert.Equal(16.5f, maxX, 4);
    }

    [Fact]
    public void What_the_camera_cannot_see_is_left_out_and_what_moves_leaves_the_kept_batch()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The camera stands at z = -10 and looks along +z, so the front box is 10 ahead of it and
        // the other one 20 behind it.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Transform.Rotation = Transform.LookRotation(Vector3.UnitZ);
        var material = new Material(Color.White);
        var front = new SceneObject("front") { Position = new Vector3(0, 0, 0) };
        front.AddComponent<MeshRenderer>().Assign(MeshBuilder.Box(Vector3.One), material);
        var behind = new SceneObject("behind") { Position = new Vector3(0, 0, -30) };
        behind.AddComponent<MeshRenderer>().Assign(MeshBuilder.Box(Vector3.One), material);

        Build(ViewProjection(cam));
        // One batch with the vertices of a single box: the box behind the camera adds nothing.
        Assert.Equal(MeshBuilder.Box(Vector3.One).vertices.Length, batcher.Opaque.Single().vertexCount);

        // Still long enough: kept, then rebuilt without the one that starts moving.
        Build(ViewProjection(cam), RenderBatcher.SettleFrames + 1);
        Assert.True(batcher.Opaque.Single().isStatic);
        front.Position = new Vector3(0, 1, 0);
        Build(ViewProjection(cam));
        Assert.Equal(1, batcher.StaticRebuilds);
        // The filter is needed because a batch that has lost its last box may still be in the list
        // with no vertices. The moved box must now be in a batch that is not static.
        Assert.False(batcher.Opaque.Single(b => b.vertexCount > 0).isStatic);
    }

    [Fact]
    public void Blended_renderers_keep_far_to_near_order_and_alike_neighbours_share_a_draw()
    {
        var glass = new Material(new Color(1, 1, 1, 0.5f)) { transparent = true };
        var smoke = new Material(new Color(0.5f, 0.5f, 0.5f, 0.5f), unlit: true) { transparent = true };
        // Far to near along z: glass, glass, smoke, glass.
        float[] z = { 40, 30, 20, 10 };
        Material[] looks = { glass, glass, smoke, glass };
        // The boxes are created from near to far, the reverse of the expected order, so the test
        // passes only if the batcher sorts them.
        for (int i = 3; i >= 0; i--)
            new SceneObject("b" + i) { Position = new Vector3(0, 0, z[i]) }.AddComponent<MeshRenderer>().Assign(MeshBuilder.Box(Vector3.One), looks[i]);

        Build(everything);
        // Glass, smoke, glass gives lit, unlit, lit. The nearest glass box cannot join the first
        // draw although its material is the same, because it would then be drawn before the smoke
        // behind it.
        Assert.Equal([false, true, false], batcher.Transparent.Select(b => b.unlit));
        Assert.Equal(2 * MeshBuilder.Box(Vector3.One).vertices.Length, batcher.Transparent[0].vertexCount);
        // The first draw holds the farthest box first.
        Assert.Equal(40f, batcher.Transparent[0].vertices[2], 0);
    }
}

static class RendererSetup
{
    /// <summary>
    /// Sets both fields in one call, so a renderer can be set up straight from what AddComponent
    /// returns.
    /// </summary>
    public static void Assign(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.mesh = mesh;
        r.material = material;
    }
}
