/*
 * Loads the registered balls and stadiums and checks that each can be used in a match, down to
 * sizes, physics, meshes, sounds and templates. Tests on catalogue content call
 * Content.RegisterAll before loading anything, then run a frame after a scene load before they
 * look at its objects. The last test works on a pitch with no match and steers the ball through
 * Press, which feeds scripted keys to the host.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Match;

public sealed class PitchSceneTests : EngineTest
{
    [Fact]
    public void EveryBallOfTheCatalogueHasATemplateWithTheSamePhysics()
    {
        Content.RegisterAll();
        var ids = BallContent.All.Select(b => b.id).ToList();
        Assert.Equal(10, ids.Distinct().Count());
        // Every selectable team must have a ball under its own id; the catalogue may hold others
        // besides.
        foreach (var team in NationalTeams.Selectable) Assert.Contains(team.id, ids);

        foreach (var id in ids)
        {
            var ball = Templates.Load<PtBall>(BallContent.pathPrefix + id);
            Assert.NotNull(ball);
            Assert.Equal(id, ball.id);
            Assert.Equal(0.11f, ball.radius);
            var rb = ball.GetComponent<Rigidbody>()!;
            Assert.Equal(0.43f, rb.Mass);
            Assert.Equal(BallContent.drag, rb.Drag);
            // A missing renderer, mesh or colour array makes the whole chain null, so this one
            // check covers all three.
            Assert.NotNull(ball.GetComponentInChildren<MeshRenderer>(true)?.mesh?.colors);
        }
    }

    [Theory]
    [InlineData("green")]
    [InlineData("red")]
    [InlineData("blue")]
    public void EveryStadiumOfTheCatalogueIsAPlayablePitch(string id)
    {
        Content.RegisterAll();
        // Single throws when the id is missing or appears twice, so the catalogue's uniqueness is
        // checked here too.
        var field = AppContent.fields.Single(f => f.id == id);
        Assert.True(Scenes.LoadImmediate(field.sceneName));
        host.RunFrame();
        var f = PtFieldProperties.Instance!;
        Assert.Equal(105f, f._playArea.size.X, 2);
        Assert.NotNull(f.matchTemplates);
    }

    [Fact]
    public void TheStandsAreMadeWhenFirstDrawnAndTheSameEachTime()
    {
        Mesh[] Stands()
        {
            Content.RegisterAll();
            Assert.True(Scenes.LoadImmediate("red"));
            host.RunFrame();
            // Sorting puts the stands at index 0 and the crowd at 1, which the size check and the
            // pairwise comparison below rely on.
            var renderers = MeshRenderer.All.Where(r => r.SceneObject.name is "Stands" or "Crowd")
                .OrderBy(r => r.SceneObject.name == "Crowd" ? 1 : 0).ToArray();
            Assert.Equal(2, renderers.Length);
            Assert.All(renderers, r => Assert.Null(r.mesh));
            // Building a batch is what triggers the meshes: before it mesh is null, and afterwards
            // makeMesh has been used up and cleared.
            new RenderBatcher().Build(MeshRenderer.All, Matrix4x4.CreateOrthographic(2000, 2000, -1000, 1000), Vector3.Zero);
            Assert.All(renderers, r => Assert.Null(r.makeMesh));
            return renderers.Select(r => r.mesh!).ToArray();
        }

        var first = Stands();
        // A crowd of some thousands, four spectators to a quad.
        Assert.True(first[1].vertices.Length > 6000, "a crowd of some thousands");
        // Static state is wiped between the two builds, so equal meshes show that they are
        // generated again with the same result; Stands registers the content anew for that reason.
        StaticState.ResetAll(7);
        var again = Stands();
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(first[i].vertices, again[i].vertices);
            Assert.Equal(first[i].colors, again[i].colors);
            Assert.Equal(first[i].triangles, again[i].triangles);
        }
    }

    [Fact]
    public void TheGreenSceneBringsItsMatchTemplatesAndSoundSources()
    {
        Content.RegisterAll();
        Assert.True(Scenes.LoadImmediate("green"));
        host.RunFrame();

        var f = PtFieldProperties.Instance!;
        Assert.NotNull(f.matchTemplates);
        Assert.NotNull(f.audioSourceSfx);
        Assert.Equal(f.matchTemplates!.sfxVolume, f.audioSourceSfx!.volume);
        Assert.NotNull(PtMarkersManager.Instance);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(f.cutscene);
        Assert.False(f.cutscene!.SceneObject.ActiveSelf);

        // The count is taken as a difference, so sounds played earlier do not matter. It rises by
        // exactly one because a null clip is ignored.
        int before = f.audioSourceSfx.OneShotsPlayed;
        f.PlaySfx(f.matchTemplates.sfxBallOut);
        f.PlaySfx(null);
        Assert.Equal(before + 1, f.audioSourceSfx.OneShotsPlayed);
    }

    [Fact]
    public void OnAPitchWithoutAMatchTheDebugKeysDropAndShootTheBall()
    {
        PitchKit.Load(host, debugKicker: true);
        host.RunFrames(12);
        var ball = PtBall.Instance;
        Assert.NotNull(ball);

        Press(Key.F10);
        // With no decimals both values are rounded, and 2.5 goes to the even 2, so heights from
        // 1.5 to 2.5 pass. That leaves room for the fall during the two frames Press runs.
        Assert.Equal(2.5f + 0.0f, ball.Transform.Position.Y, 0);
        host.RunSeconds(3f);
        Assert.Equal(BallContent.radius, ball.Transform.Position.Y, 2);
        Assert.True(ball.Sounds!.audioSource!.OneShotsPlayed > 0, "the bounce was not heard");

        // The shot starts 30 metres from the centre and must gain at least 18 more within three
        // seconds.
        PitchKit.Place(ball, new Vector3(30, BallContent.radius, 5));
        Press(Key.F9);
        Assert.True(ball.WasShotAtGoal);
        Assert.True(ball.MoveVec.X > 20f);
        host.RunSeconds(3f);
        Assert.True(ball.Transform.Position.X > 48f, $"the shot ended at {ball.Transform.Position}");
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a later press is seen as new.
    /// Each call therefore moves the game on by two frames.
    /// </summary>
    void Press(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunFrame();
    }
}
