/*
 * Checks how footballers look: the clip chosen for a state, the blending of bone poses, the
 * Animator route, the kit colours and the cost of posing. Tests with a built body run on the pitch
 * and read the ClipPlayer, while the blending tests drive a bare ClipPlayer with constant poses so
 * that a measured angle shows the blend weight directly. PtPlayerAnimations is tried with both
 * back ends, a ClipPlayer holding named clips and an Animator holding controller states. The last
 * test steps full bodies through runs, sprints, kicks and slides and compares the thread's
 * allocation counter before and after.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline.Tests.Players;

public sealed class PlayerPresentationTests : EngineTest
{
    static readonly FootballerLook look = FootballerBody.LookFor("Test Player", 7, false,
        Color.FromHex("#C8102E"), Color.FromHex("#FFFFFF"), Color.FromHex("#C8102E"));

    /// <summary>
    /// The body is built through the build callback, as part of adding the footballer, so its clips
    /// are there when the first frame runs.
    /// </summary>
    static PtPlayer Bodied(OnThePitch pitch, Vector3 at) =>
        pitch.Add(pitch.home, at, build: root => FootballerBody.Build(root.Transform, look));

    [Theory]
    [InlineData(PtPlayer.states.idle, false, "idle")]
    [InlineData(PtPlayer.states.run, false, "run")]
    [InlineData(PtPlayer.states.run, true, "sprint")]
    [InlineData(PtPlayer.states.kickFar, false, "kickFar")]
    [InlineData(PtPlayer.states.slideTackle, false, "slideTackle")]
    [InlineData(PtPlayer.states.falling, false, "falling")]
    [InlineData(PtPlayer.states.gk_diveLeft, false, "gk_diveLeft")]
    [InlineData(PtPlayer.states.goalCelebration, false, "goalCelebration")]
    public void TheClipShownFollowsTheStateAndTheSprint(PtPlayer.states state, bool sprinting, string expected)
    {
        // The footballer leaves the animation speed alone while running; the test sets it.
        PtSettings.canSprint = false;
        var pitch = new OnThePitch(host);
        var p = Bodied(pitch, new Vector3(0, 0, 10));
        var clips = p.GetComponent<ClipPlayer>()!;
        if (state == PtPlayer.states.run)
        {
            // Running is reached by giving a target, not by setting the state, so the footballer
            // really moves; the 40 m distance keeps it running through the checks.
            p.SetTargetPosition(true, new Vector3(40, 0, 10), 0.5f, 1f);
            Assert.True(host.RunUntil(() => p.state == PtPlayer.states.run, 1f));
            // Sprint is no state of its own: at a higher animation speed the run state shows the
            // sprint clip.
            if (sprinting) p.Animations!.SetAnimationSpeed(2f);
        }
        else if (state != PtPlayer.states.idle) p.SetState(state, true, PtPlayer.states.idle, Vector3.UnitX, true);
        // The clip is picked during a frame, so the change of state or speed needs frames to show.
        host.RunFrames(2);

        // A new footballer is idle without ever entering it: it shows the clip but remembers none.
        Assert.Equal(state == PtPlayer.states.idle ? "" : expected, p.Animations!.AnimaName);
        Assert.True(clips.IsPlaying(expected));
        if (!sprinting) return;
        // Back to the run stride once the sprint ends, in step with it.
        p.Animations.SetAnimationSpeed(1f);
        // One frame is enough for the lower speed to bring the run clip back.
        host.RunFrame();
        Assert.Equal("run", p.Animations.AnimaName);
    }

    [Fact]
    public void EveryStateHasAClipAndTheTemplateEntriesLandInTheTable()
    {
        var root = new SceneObject("f");
        // Clips, body and table entries must be in place before InitAnimations, which ties the
        // entries to the clips and bones it finds.
        PtPlayerAnimations.AddDefaultClips(root);
        FootballerBody.Build(root.Transform, look);
        var a = root.AddComponent<PtPlayerAnimations>();
        a.animationProperties = FootballerClips.AnimationProperties();
        a.InitAnimations();
        foreach (var s in Enum.GetValues<PtPlayer.states>())
        {
            // This enum member is skipped because no clip is expected for it.
            if (s == PtPlayer.states.maxStates) continue;
            Assert.True(a.HasAnimation(s), s.ToString());
        }
        // The entry names its bone as text; a filled attachBallToGo shows that the name was found
        // in the built body.
        Assert.Equal("Spine", a.GetAnimationProperties(PtPlayer.states.gk_standHoldBall)!.attachBallToGo!.name);
        Assert.InRange(a.GetReleaseBallTime(PtPlayer.states.kickNear), 0.05f, 0.5f);   // within the clip
        Assert.Null(a.GetAnimationProperties((PtPlayer.states)27));
        // For a value without an entry the name falls back to the number's digits, not to null or
        // an empty string.
        Assert.Equal("17", a.GetAnimationName((PtPlayer.states)17));
    }

    /// <summary>
    /// Both keys hold the same rotation, so the pose is constant over the clip and a sampled angle
    /// depends on the fade weight, not on the time.
    /// </summary>
    static AnimationClip Turn(string name, float degrees, float length = 1f, WrapMode wrap = WrapMode.Loop, string bone = "Spine") =>
        new(name, length, wrap, new BoneTrack(bone, new[] { 0f, length }, new[] { RotX(degrees), RotX(degrees) }));

    static Quaternion RotX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// Undoes RotX, and holds for turns about the x axis only. A turn of 90 degrees has X = W =
    /// 0.707, so Atan2 gives 45 degrees and doubling gives 90.
    /// </summary>
    static float AngleX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;

    [Fact]
    public void TracksInterpolateBetweenKeysAndHoldTheEnds()
    {
        // Keys at 0, 1 and 2 s: half a second lies midway between 0 and 90 degrees, and the offset
        // at a quarter second is a quarter of the way to -1.
        var t = new BoneTrack("Spine", new[] { 0f, 1f, 2f }, new[] { RotX(0), RotX(90), RotX(90) },
            new[] { Vector3.Zero, new Vector3(0, -1, 0), new Vector3(0, -1, 0) });
        Assert.Equal(45f, AngleX(t.Sample(0.5f)), 2);
        // Times before the first key and after the last take the end keys' values, with no
        // extrapolation.
        Assert.Equal(0f, AngleX(t.Sample(-1f)), 2);
        Assert.Equal(90f, AngleX(t.Sample(5f)), 2);
        Assert.Equal(-0.25f, t.SampleOffset(0.25f).Y, 4);
    }

    [Fact]
    public void ACrossFadeBlendsByWeightEasesUnkeyedBonesToRestAndCanKeepThePhase()
    {
        var o = new SceneObject("clips");
        var p = o.AddComponent<ClipPlayer>();
        p.AddClip(Turn("a", 0));
        p.AddClip(Turn("b", 90, 2f));
        p.AddClip(Turn("other", 30, 1f, WrapMode.Loop, "Head"));
        p.Play("a");
        p.Advance(0.3f);

        p.CrossFade("b", 0.2f, true);
        Assert.Equal(0.6f, p["b"]!.time, 4);   // 30% into a -> 30% into b
        // Half of the 0.2 s fade has passed, so the weights are equal and 0 and 90 degrees blend
        // to 45.
        p.Advance(0.1f);
        Assert.True(p.SampleBone("Spine", out var half, out _));
        Assert.Equal(45f, AngleX(half), 1);
        // Together 0.3 s have passed since the fade began, more than its 0.2 s, so the old clip is
        // gone and the new one has full weight.
        p.Advance(0.2f);
        Assert.False(p.IsPlaying("a"));
        p.SampleBone("Spine", out var full, out _);
        Assert.Equal(90f, AngleX(full), 1);

        // "other" has no spine keys: fading to it takes the spine home to rest.
        p.CrossFade("other", 0.2f);
        // Halfway through the fade the spine has b's 90 degrees at half weight and rest for the
        // other half, giving 45.
        p.Advance(0.1f);
        p.SampleBone("Spine", out var easing, out _);
        Assert.Equal(45f, AngleX(easing), 1);
        p.Advance(0.2f);
        p.SampleBone("Spine", out var rest, out _);
        Assert.Equal(0f, AngleX(rest), 1);

        p.Stop();
        // With nothing playing there is no pose to sample, and the return value tells the caller
        // so.
        Assert.False(p.SampleBone("Spine", out _, out _));
    }

    [Fact]
    public void WithOnlyAStateAnimatorStatesAreFoundByHashAndAPlayedThroughKickCountsAsStopped()
    {
        var controller = new AnimatorController("footballer");
        controller.AddState("idle", Turn("idle", 0));
        controller.AddState("run", Turn("run", 20, 0.7f));
        // This is the one state that plays once and does not loop, which the played-through check
        // below depends on.
        controller.AddState("kickNear", Turn("kickNear", 40, 0.5f, WrapMode.Once));
        var root = new SceneObject("f");
        var animator = root.AddComponent<Animator>();
        animator.applyRootMotion = true;
        var a = root.AddComponent<PtPlayerAnimations>();
        a.defaultAnimationController = controller;
        // Two entries for one state, the first in different letter case from the controller's
        // state, test both which entry wins and how its name is matched.
        a.animationProperties = new PtAnimationProperties?[]
        {
            new() { state = PtPlayer.states.run, animationName = "Run" },
            new() { state = PtPlayer.states.run, animationName = "sprint" },
        };
        // The controller is handed to the Animator and root motion is switched off during this
        // frame, not when the fields are set.
        host.RunFrame();

        Assert.Same(controller, animator.runtimeAnimatorController);
        Assert.False(animator.applyRootMotion);
        Assert.Equal("run", a.GetAnimationName(PtPlayer.states.run));   // first entry, lower-cased to the state that exists
        Assert.Equal(Animator.StringToHash("run"), a.GetAnimationHashCode(PtPlayer.states.run));
        Assert.False(a.HasAnimation(PtPlayer.states.header));

        // No entry was given for the kick, yet its properties exist: they come from the controller
        // state of the same name.
        var kick = a.GetAnimationProperties(PtPlayer.states.kickNear)!;
        Assert.True(a.PlayAnimation(kick.finalAnimationName, kick.hashCode, 0.1f));
        Assert.True(animator.IsInTransition(0));
        Assert.True(a.IsAnimationPlaying(true));   // the kick is the next state while the fade runs
        animator.Advance(0.3f);
        Assert.False(animator.IsInTransition(0));
        // The kick's time runs from the start of the fade, so all 0.3 s count, including the 0.1 s
        // of blending.
        Assert.Equal(0.3f, a.GetAnimationTime(), 3);
        // This brings the kick to 0.6 s, past the end of its 0.5 s clip.
        animator.Advance(0.3f);
        Assert.True(a.IsAnimationPlaying(false));  // still showing its last frame...
        Assert.False(a.IsAnimationPlaying(true));  // ...but played through once
        // The controller has no such state, so the call reports false and the caller learns that
        // nothing was started.
        Assert.False(a.PlayAnimation("header", Animator.StringToHash("header"), 0f));
    }

    [Fact]
    public void EveryTeamsFootballersWearTheirKitAndKeepersTheirOwn()
    {
        // Both sets are gathered over all the teams and checked after the loop, since variety is
        // asked of the squads together and not of one team.
        var skins = new HashSet<Color>();
        var hairStyles = new HashSet<string>();
        foreach (var t in NationalTeams.All)
        {
            TeamContent.Register(t);
            var team = Templates.Load<PtTeam>(TeamContent.PathOf(t.id))!;
            // Stays null until a keeper is met, so the check after the inner loop also proves that
            // the squad has one.
            Color? keeperShirt = null;
            foreach (var p in team.playerTemplates!)
            {
                Assert.NotNull(p);
                // The first listed position decides who counts as a keeper here.
                bool keeper = p!.positionProperties[0]!.position == PtPlayer.positions.goalkeeper;
                var body = p.Transform.Find(FootballerBody.bodyName)!;
                Assert.Same(body.SceneObject, p.meshChildOrTemplate);
                var colours = PartColours(body);
                string who = $"{t.id} #{p.jerseyNumber}";
                // Keepers must differ clearly from the home shirt and wear gloves; the others must
                // match the team's three kit colours exactly.
                if (keeper)
                {
                    keeperShirt = colours[FootballerBody.shirtPart];
                    Assert.True(Differs(keeperShirt.Value, t.homeShirt, 0.9f), who + " keeper shirt stands out");
                    Assert.True(colours.ContainsKey(FootballerBody.glovesPart), who + " gloves");
                }
                else
                {
                    Assert.Equal(t.homeShirt, colours[FootballerBody.shirtPart]);
                    Assert.Equal(t.homeShorts, colours[FootballerBody.shortsPart]);
                    Assert.Equal(t.homeSocks, colours[FootballerBody.socksPart]);
                }
                // The threshold is lower than for the keeper's shirt: the trim only has to be
                // readable against the shirt behind it.
                Assert.True(Differs(colours[FootballerBody.trimPart], colours[FootballerBody.shirtPart], 0.5f), who + " number reads");
                Assert.NotEqual(colours[FootballerBody.skinPart], colours[FootballerBody.shirtPart]);
                skins.Add(colours[FootballerBody.skinPart]);
                // Hair is told apart by mesh name, and a head without hair counts as the style
                // "none".
                hairStyles.Add(body.FindDeep(FootballerBody.hairPart)?.SceneObject.GetComponent<MeshRenderer>()?.mesh?.name ?? "none");
            }
            Assert.NotNull(keeperShirt);
        }
        Assert.True(skins.Count >= 6, $"only {skins.Count} skin tones over every squad");
        Assert.True(hairStyles.Count >= 4, $"only {hairStyles.Count} hair styles over every squad");
    }

    /// <summary>Each part's colour by part name; every renderer of one part must agree.</summary>
    static Dictionary<string, Color> PartColours(Transform body)
    {
        var result = new Dictionary<string, Color>();
        // Passing true includes inactive children, so hidden parts are compared too.
        foreach (var r in body.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (result.TryGetValue(r.Name, out var seen)) Assert.Equal(seen, r.material.color);
            else result[r.Name] = r.material.color;
        }
        return result;
    }

    /// <summary>
    /// Adds up the differences of the three colour channels, leaving alpha out. A gap of 0.4 in
    /// each makes 1.2, which passes a threshold of 0.9.
    /// </summary>
    static bool Differs(Color a, Color b, float by) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > by;

    [Fact]
    public void PosingRunningSprintingKickingAndSlidingFootballersAllocatesNothingPerFrame()
    {
        // With sprinting off in the settings, the speeds set in Step decide between run and
        // sprint.
        PtSettings.canSprint = false;
        var pitch = new OnThePitch(host);
        var runners = new PtPlayer[4];
        for (int i = 0; i < runners.Length; i++) runners[i] = Bodied(pitch, new Vector3(-30 + 8 * i, 0, -15 + 6 * i));
        var ends = new[] { new Vector3(-30, 0, -15), new Vector3(30, 0, 15) };
        // This bone is looked up once, before measuring, so the search does not weigh on the
        // measured frames.
        var hips = runners[0].Transform.FindDeep(FootballerBody.hips)!;

        void Step(int frame)
        {
            for (int i = 0; i < runners.Length; i++)
            {
                var p = runners[i];
                // Waiting for idle as well as for no target keeps a new run from cutting a kick or
                // slide short.
                if (p.state == PtPlayer.states.idle && !p.GotoTargetPos) p.SetTargetPosition(true, ends[(frame / 97 + i) % 2], 0.5f, 1f);
                // The speed flips every 50 frames, so runners keep fading between the run and
                // sprint clips while being measured.
                if (p.state == PtPlayer.states.run) p.Animations!.SetAnimationSpeed((frame / 50) % 2 == 0 ? 1f : 2f);
            }
            // Kicks fall on frames 300, 420 and 540 and slides on 270, 390 and 510 of the measured
            // part; the warm-up holds two of each, so first-time work is already done.
            if (frame % 120 == 60) runners[2].SetState(PtPlayer.states.kickNear, true, PtPlayer.states.idle, null, false);
            if (frame % 120 == 30) runners[3].SetState(PtPlayer.states.slideTackle, true, PtPlayer.states.idle, Vector3.UnitX, false);
            host.RunFrame();
        }

        for (int f = 0; f < 240; f++) Step(f);
        var restPose = hips.LocalRotation;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool posed = false;
        for (int f = 240; f < 600; f++)
        {
            Step(f);
            // Gathered over all the measured frames, because a looping clip may pass through the
            // starting pose again at the very end.
            posed |= hips.LocalRotation != restPose;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(posed);   // the rig really moved the bones
        // Shows that the slides also brought in their particle effect, so its cost was part of the
        // run.
        Assert.NotNull(runners[3].particles!.slideTackle);
    }
}
