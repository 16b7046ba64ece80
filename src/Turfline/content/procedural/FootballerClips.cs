/*
 * Turns hand-written key tables into animation clips for the footballer's bones, and gives the
 * ball timings that belong to them. The first read of All runs Make, which describes each motion
 * as a set of Tr tracks, directly or through Stride, Kick, SideDive and Throw. The string overload
 * of Clip passes those tracks to Track, once for a single bone and twice for a left and right
 * pair, and Track scales key times to seconds and angles to quaternions. AnimationProperties works
 * apart from that path: it repeats clip lengths and key fractions as plain numbers, so a change of
 * timing in Make, Kick or Throw has to be carried over there by hand.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;
using static Turfline.Assets.FootballerBody;

namespace Turfline.Assets;

/// <summary>
/// The footballer's animation clips as keyframed bone rotations (degrees about x, y, z of each
/// bone's joint; key times as fractions of the clip), one per state plus the sprint stride, and
/// the per-state release times and ball holds that go with them. Built once and shared.
/// </summary>
public static class FootballerClips
{
    /// <summary>The stride shown while a running footballer sprints (not a state of its own).</summary>
    public const string sprint = PtPlayerAnimations.sprintAnimationName;

    /// <summary>A key: fraction of the clip, x, y, z degrees, and an offset up (dy) and forward (dz) in metres.</summary>
    readonly record struct K(float t, float x, float y = 0, float z = 0, float dy = 0, float dz = 0);

    /// <summary>
    /// Null until All is first read, then the one array that later reads hand out again, so a
    /// change made to a clip in it is seen by every holder.
    /// </summary>
    [AssetCache] static AnimationClip[]? all;

    /// <summary>Every clip, idle first. Lengths are the seconds of one play at speed 1.</summary>
    public static IReadOnlyList<AnimationClip> All => all ??= Make();

    /// <summary>
    /// Signs to know when editing keys: on a hanging limb a negative x swings it forward and a
    /// positive x back, while on hips and spine a positive x pitches the body forward. The dy of
    /// the hips counts from standing height, so the end of falling, -0.77 under a hip joint at 0.94
    /// m, leaves the hips 0.17 m above the grass. The inPain clip starts from that same hips pose
    /// (84 degrees, -0.77), so change the two together. Looping clips end on the same values they
    /// start with, or they would jump at the wrap.
    /// </summary>
    static AnimationClip[] Make() => new[]
    {
        Clip(PtPlayer.states.idle, 2f, WrapMode.Loop,
            T(spine, new K(0, 3), new K(0.5f, 5), new K(1, 3)),
            T(head, new K(0, 0, -6), new K(0.5f, 2, 8), new K(1, 0, -6)),
            Arms(new K(0, 4, 0, 8), new K(0.5f, 2, 0, 10), new K(1, 4, 0, 8)),
            Elbows(new K(0, -18), new K(0.5f, -24), new K(1, -18)),
            T(hips, new K(0, 0, 0, 0, 0), new K(0.5f, 0, 0, 0, -0.01f), new K(1, 0, 0, 0, 0))),
        Stride(PtPlayer.states.run.ToString(), 0.7f, 36, 12, 75, 34, -75, 9, 0.035f),
        // Played at the sprint speed scale, so its length is twice the stride it shows.
        Stride(sprint, 1.2f, 55, 20, 105, 55, -95, 20, 0.05f),
        Kick(PtPlayer.states.kickNear, 0.5f, 28),
        Kick(PtPlayer.states.kickMedium, 0.6f, 45),
        Kick(PtPlayer.states.kickFar, 0.8f, 62),
        Clip(PtPlayer.states.slideTackle, 1f, WrapMode.Once,
            T(hips, new K(0, -20, 0, 0, -0.2f), new K(0.15f, -72, 0, 0, -0.68f), new K(0.8f, -75, 0, 0, -0.72f), new K(1, -60, 0, 0, -0.6f)),
            T(spine, new K(0, 10), new K(0.2f, 30), new K(1, 25)),
            T(upperLegR, new K(0, -20), new K(0.2f, 4), new K(1, 0)),
            T(lowerLegR, new K(0, 20), new K(0.2f, 4), new K(1, 5)),
            T(upperLegL, new K(0, 10), new K(0.2f, -30), new K(1, -35)),
            T(lowerLegL, new K(0, 40), new K(0.2f, 95), new K(1, 100)),
            T(upperArmL, new K(0, 30, 0, -30), new K(0.2f, 60, 0, -25), new K(1, 55, 0, -25)),
            T(upperArmR, new K(0, 30, 0, 30), new K(0.2f, 20, 0, 70), new K(1, 20, 0, 65))),
        Clip(PtPlayer.states.falling, 1f, WrapMode.Once,
            T(hips, new K(0, 10, 0, 0, 0), new K(0.3f, 45, 0, 0, -0.25f), new K(0.6f, 82, 0, 0, -0.74f), new K(1, 84, 0, 0, -0.77f)),
            T(spine, new K(0, 10), new K(0.6f, 4), new K(1, 2)),
            T(head, new K(0, 0), new K(0.6f, -30), new K(1, -25)),
            Arms(new K(0, -40, 0, 20), new K(0.5f, -150, 0, 20), new K(1, -160, 0, 25)),
            Elbows(new K(0, -30), new K(0.6f, -20), new K(1, -40)),
            T(upperLegL, new K(0, -30), new K(0.6f, 10), new K(1, 5)),
            T(lowerLegL, new K(0, 60), new K(0.6f, 30), new K(1, 40)),
            T(upperLegR, new K(0, 10), new K(0.6f, 0), new K(1, 0)),
            T(lowerLegR, new K(0, 30), new K(0.6f, 10), new K(1, 15))),
        Clip(PtPlayer.states.inPain, 1.2f, WrapMode.Once,
            T(hips, new K(0, 84, 0, 0, -0.77f), new K(0.35f, 84, 0, -18, -0.76f), new K(0.7f, 84, 0, 12, -0.76f), new K(1, 84, 0, 0, -0.77f)),
            T(head, new K(0, -25), new K(0.5f, -35, 20), new K(1, -25)),
            Arms(new K(0, -160, 0, 25), new K(0.5f, -120, 0, 40), new K(1, -160, 0, 25)),
            Elbows(new K(0, -40), new K(0.5f, -110), new K(1, -40)),
            T(upperLegR, new K(0, 0), new K(0.4f, -60), new K(0.8f, -20), new K(1, 0)),
            T(lowerLegR, new K(0, 15), new K(0.4f, 110), new K(0.8f, 60), new K(1, 15)),
            T(lowerLegL, new K(0, 40), new K(0.5f, 70), new K(1, 40))),
        Clip(PtPlayer.states.throwInHold, 1f, WrapMode.Loop,
            Arms(new K(0, -165, 0, 12), new K(0.5f, -170, 0, 12), new K(1, -165, 0, 12)),
            Elbows(new K(0, -70), new K(0.5f, -80), new K(1, -70)),
            T(spine, new K(0, -8), new K(0.5f, -12), new K(1, -8))),
        Clip(PtPlayer.states.throwIn, 0.8f, WrapMode.Once,
            Arms(new K(0, -170, 0, 12), new K(0.3f, -175, 0, 12), new K(0.5f, -110, 0, 10), new K(1, -60, 0, 10)),
            Elbows(new K(0, -85), new K(0.3f, -100), new K(0.5f, -10), new K(1, -20)),
            T(spine, new K(0, -12), new K(0.3f, -22), new K(0.5f, 18), new K(1, 10)),
            T(upperLegR, new K(0, 0), new K(0.5f, 20), new K(1, 10)),
            T(lowerLegR, new K(0, 0), new K(0.5f, 30), new K(1, 15))),
        Clip(PtPlayer.states.bicycleKick, 1f, WrapMode.Once,
            T(hips, new K(0, -10, 0, 0, 0), new K(0.3f, -110, 0, 0, 0.1f), new K(0.6f, -150, 0, 0, 0), new K(1, -95, 0, 0, -0.72f)),
            T(upperLegR, new K(0, 0), new K(0.3f, 20), new K(0.5f, -110), new K(1, -30)),
            T(lowerLegR, new K(0, 20), new K(0.3f, 90), new K(0.5f, 0), new K(1, 10)),
            T(upperLegL, new K(0, 0), new K(0.3f, -80), new K(0.5f, 20), new K(1, -20)),
            T(lowerLegL, new K(0, 20), new K(0.3f, 30), new K(0.5f, 60), new K(1, 20)),
            Arms(new K(0, -20, 0, 30), new K(0.4f, 40, 0, 70), new K(1, 60, 0, 60))),
        Clip(PtPlayer.states.header, 0.7f, WrapMode.Once,
            T(spine, new K(0, 0), new K(0.3f, -22), new K(0.5f, 28), new K(1, 4)),
            T(head, new K(0, 0), new K(0.3f, -20), new K(0.5f, 25), new K(1, 0)),
            Arms(new K(0, 10, 0, 20), new K(0.3f, 30, 0, 55), new K(0.6f, -10, 0, 40), new K(1, 4, 0, 10)),
            Elbows(new K(0, -40), new K(0.4f, -80), new K(1, -20)),
            T(upperLegL, new K(0, 0), new K(0.3f, -30), new K(0.8f, -10), new K(1, 0)),
            T(lowerLegL, new K(0, 0), new K(0.3f, 70), new K(0.8f, 30), new K(1, 0)),
            T(upperLegR, new K(0, 0), new K(0.3f, -10), new K(1, 0)),
            T(lowerLegR, new K(0, 0), new K(0.3f, 50), new K(1, 0))),
        Clip(PtPlayer.states.gk_diveForward, 1f, WrapMode.Once,
            T(hips, new K(0, 20, 0, 0, -0.2f), new K(0.3f, 75, 0, 0, -0.5f), new K(0.6f, 86, 0, 0, -0.78f), new K(1, 86, 0, 0, -0.8f)),
            T(head, new K(0, -10), new K(0.5f, -45), new K(1, -45)),
            Arms(new K(0, -90, 0, 10), new K(0.3f, -170, 0, 10), new K(1, -175, 0, 12)),
            Elbows(new K(0, -30), new K(0.3f, -10), new K(1, -15)),
            T(lowerLegL, new K(0, 30), new K(0.5f, 20), new K(1, 30)),
            T(lowerLegR, new K(0, 50), new K(0.5f, 20), new K(1, 10))),
        Clip(PtPlayer.states.gk_diveUp, 1f, WrapMode.Once,
            T(spine, new K(0, 5), new K(0.3f, -10), new K(1, 0)),
            Arms(new K(0, -90, 0, 15), new K(0.25f, -175, 0, 8), new K(0.7f, -175, 0, 8), new K(1, -60, 0, 10)),
            Elbows(new K(0, -40), new K(0.25f, -5), new K(1, -40)),
            T(upperLegL, new K(0, -40), new K(0.3f, -20), new K(1, 0)),
            T(lowerLegL, new K(0, 80), new K(0.3f, 40), new K(1, 0)),
            T(upperLegR, new K(0, -10), new K(1, 0)),
            T(lowerLegR, new K(0, 30), new K(0.3f, 20), new K(1, 0))),
        SideDive(PtPlayer.states.gk_diveLeft, -1),
        SideDive(PtPlayer.states.gk_diveRight, 1),
        Clip(PtPlayer.states.gk_standHoldBall, 1f, WrapMode.Loop,
            Arms(new K(0, -48, 0, 6), new K(0.5f, -50, 0, 6), new K(1, -48, 0, 6)),
            Elbows(new K(0, -78), new K(0.5f, -80), new K(1, -78)),
            T(spine, new K(0, 6), new K(0.5f, 8), new K(1, 6))),
        Throw(PtPlayer.states.gk_throwBallNear, 0.6f, 110),
        Throw(PtPlayer.states.gk_throwBallMedium, 0.7f, 150),
        Throw(PtPlayer.states.gk_throwBallFar, 0.8f, 185),
        Clip(PtPlayer.states.goalCelebration, 3f, WrapMode.Loop,
            T(hips, new K(0, 0, 0, 0, 0), new K(0.125f, 0, 0, 0, 0.14f), new K(0.25f, 0, 0, 0, 0), new K(0.375f, 0, 0, 0, 0.14f),
                new K(0.5f, 0, 0, 0, 0), new K(0.625f, 0, 0, 0, 0.14f), new K(0.75f, 0, 0, 0, 0), new K(0.875f, 0, 0, 0, 0.14f), new K(1, 0, 0, 0, 0)),
            T(spine, new K(0, -10), new K(0.5f, -14), new K(1, -10)),
            T(head, new K(0, -20), new K(1, -20)),
            Arms(new K(0, -20, 0, 150), new K(0.125f, -10, 0, 165), new K(0.25f, -20, 0, 150), new K(0.375f, -10, 0, 165),
                new K(0.5f, -20, 0, 150), new K(0.625f, -10, 0, 165), new K(0.75f, -20, 0, 150), new K(0.875f, -10, 0, 165), new K(1, -20, 0, 150)),
            Elbows(new K(0, -30), new K(0.125f, -60), new K(0.25f, -30), new K(0.375f, -60), new K(0.5f, -30), new K(0.625f, -60),
                new K(0.75f, -30), new K(0.875f, -60), new K(1, -30)),
            Legs(new K(0, 0), new K(0.125f, -15), new K(0.25f, 0), new K(0.375f, -15), new K(0.5f, 0), new K(0.625f, -15), new K(0.75f, 0),
                new K(0.875f, -15), new K(1, 0)),
            Knees(new K(0, 20), new K(0.125f, 30), new K(0.25f, 20), new K(0.375f, 30), new K(0.5f, 20), new K(0.625f, 30), new K(0.75f, 20),
                new K(0.875f, 30), new K(1, 20))),
        Clip(PtPlayer.states.ownGoal, 3f, WrapMode.Loop,
            T(spine, new K(0, 22), new K(0.5f, 28), new K(1, 22)),
            T(head, new K(0, 30), new K(0.5f, 35, 10), new K(1, 30)),
            Arms(new K(0, -150, 0, 45), new K(0.5f, -145, 0, 48), new K(1, -150, 0, 45)),
            Elbows(new K(0, -120), new K(0.5f, -125), new K(1, -120))),
    };

    /// <summary>
    /// One running stride: legs and arms swing in opposite phase, the knees fold on the swing, the
    /// spine leans into the run and the hips bob twice per stride.
    /// </summary>
    static AnimationClip Stride(string name, float length, float legSwing, float lean, float knee, float armSwing, float elbow, float headUp, float bob)
    {
        // Half swings in degrees, used with both signs: -s is a leg fully forward and s fully
        // back. For the run (s = 36, a = 34) the left leg starts at -36 with the left arm at 34,
        // and the right side has the opposite signs; at half the clip both pairs have changed
        // over.
        float s = legSwing, a = armSwing;
        // The second half of the stride is the first with the sides exchanged, so a key moved on
        // one leg needs its partner moved half a clip away: the left knee folds most at 0.7, as
        // that leg comes forward from the back, and the right knee at 0.2. Hips and spine turn
        // against each other, 6 degrees each way. The bob peaks at 0.25 and 0.75, when the legs
        // pass each other; for the run that is 0.035 m at 0.175 s and 0.525 s.
        return Clip(name, length, WrapMode.Loop,
            T(upperLegL, new K(0, -s), new K(0.25f, 0), new K(0.5f, s), new K(0.75f, 0), new K(1, -s)),
            T(upperLegR, new K(0, s), new K(0.25f, 0), new K(0.5f, -s), new K(0.75f, 0), new K(1, s)),
            T(lowerLegL, new K(0, 15), new K(0.2f, 25), new K(0.5f, 30), new K(0.7f, knee), new K(1, 15)),
            T(lowerLegR, new K(0, 30), new K(0.2f, knee), new K(0.5f, 15), new K(0.7f, 25), new K(1, 30)),
            T(footL, new K(0, -10), new K(0.5f, 25), new K(1, -10)),
            T(footR, new K(0, 25), new K(0.5f, -10), new K(1, 25)),
            T(upperArmL, new K(0, a, 0, -10), new K(0.5f, -a, 0, -10), new K(1, a, 0, -10)),
            T(upperArmR, new K(0, -a, 0, 10), new K(0.5f, a, 0, 10), new K(1, -a, 0, 10)),
            T(lowerArmL, new K(0, elbow), new K(1, elbow)),
            T(lowerArmR, new K(0, elbow), new K(1, elbow)),
            T(spine, new K(0, lean, -6), new K(0.5f, lean, 6), new K(1, lean, -6)),
            T(head, new K(0, -headUp), new K(1, -headUp)),
            T(hips, new K(0, 0, 6, 0, 0), new K(0.25f, 0, 0, 0, bob), new K(0.5f, 0, -6, 0, 0), new K(0.75f, 0, 0, 0, bob), new K(1, 0, 6, 0, 0)));
    }

    /// <summary>The right foot draws back and swings through; a harder kick winds up further.</summary>
    static AnimationClip Kick(PtPlayer.states state, float length, float power) => Clip(state, length, WrapMode.Once,
        T(upperLegR, new K(0, 0), new K(0.3f, power), new K(0.45f, -power * 1.4f), new K(0.7f, -power * 1.1f), new K(1, 0)),
        T(lowerLegR, new K(0, 10), new K(0.3f, 70 + power), new K(0.45f, 5), new K(0.7f, 10), new K(1, 10)),
        T(upperLegL, new K(0, -10), new K(0.45f, -15), new K(1, 0)),
        T(lowerLegL, new K(0, 20), new K(0.45f, 25), new K(1, 5)),
        T(spine, new K(0, 5), new K(0.3f, -6), new K(0.5f, -power * 0.25f), new K(1, 3)),
        T(upperArmL, new K(0, 10, 0, -20), new K(0.35f, -30, 0, -50), new K(0.6f, 20, 0, -40), new K(1, 4, 0, -8)),
        T(upperArmR, new K(0, 10, 0, 20), new K(0.35f, 35, 0, 45), new K(0.6f, -20, 0, 40), new K(1, 4, 0, 8)),
        Elbows(new K(0, -30), new K(0.5f, -40), new K(1, -18)));

    /// <summary>Flies to the body's left (side -1, towards -x) or right, arms reaching, landing on the side.</summary>
    static AnimationClip SideDive(PtPlayer.states state, int side)
    {
        // Roll of the body at full stretch. A negative z tips the head towards +x, so a dive to
        // the right (side 1) rolls to -80 and one to the left (side -1) to 80. The hips track
        // leads in with 10 degrees and then 0.8 of this, 64 degrees, at a quarter of the clip.
        float z = -side * 80;
        // The two dives are mirror images: changing side negates z and exchanges the legs. Diving
        // right, the left leg starts at z -25 and goes to 10 while the right goes from 0 to 20;
        // diving left, the right leg goes from 25 to -10 and the left from 0 to -20. The hips rise
        // to 0.15 at 0.3 s, are level with standing height at 0.66 s and come down to -0.72 at
        // 1.02 s. The head's roll has the opposite sign to the body's, which keeps it lifted
        // towards upright.
        return Clip(state, 1.2f, WrapMode.Once,
            T(hips, new K(0, 0, 0, -side * 10, -0.15f), new K(0.25f, 0, 0, z * 0.8f, 0.15f), new K(0.55f, 0, 0, z, 0f),
                new K(0.85f, 0, 0, z, -0.72f), new K(1, 0, 0, z, -0.74f)),
            T(upperArmL, new K(0, -60, 0, -20), new K(0.25f, -20, 0, -150), new K(1, -10, 0, -165)),
            T(upperArmR, new K(0, -60, 0, 20), new K(0.25f, -20, 0, 150), new K(1, -10, 0, 165)),
            Elbows(new K(0, -40), new K(0.25f, -10), new K(1, -10)),
            T(upperLegL, new K(0, -20, 0, side > 0 ? -25 : 0), new K(0.4f, 0, 0, side < 0 ? -20 : 10), new K(1, -10, 0, 0)),
            T(upperLegR, new K(0, -20, 0, side < 0 ? 25 : 0), new K(0.4f, 0, 0, side > 0 ? 20 : -10), new K(1, -10, 0, 0)),
            Knees(new K(0, 60), new K(0.4f, 20), new K(1, 35)),
            T(head, new K(0, 0, 0, 0), new K(0.4f, 0, 0, side * 20), new K(1, 0, 0, side * 10)));
    }

    /// <summary>The right arm goes back and comes over the top; a longer throw winds up higher.</summary>
    static AnimationClip Throw(PtPlayer.states state, float length, float reach) => Clip(state, length, WrapMode.Once,
        T(upperArmR, new K(0, -48, 0, 6), new K(0.3f, 55, 0, 20), new K(0.55f, -reach, 0, 10), new K(1, -70, 0, 8)),
        T(lowerArmR, new K(0, -78), new K(0.3f, -30), new K(0.55f, -5), new K(1, -20)),
        T(upperArmL, new K(0, -48, 0, -6), new K(0.3f, -70, 0, -20), new K(0.55f, 20, 0, -25), new K(1, 4, 0, -8)),
        T(lowerArmL, new K(0, -78), new K(0.5f, -40), new K(1, -18)),
        T(spine, new K(0, 6), new K(0.3f, -12, 20), new K(0.55f, 22, -15), new K(1, 5)),
        T(upperLegL, new K(0, 0), new K(0.3f, -25), new K(0.6f, -10), new K(1, 0)),
        T(lowerLegL, new K(0, 0), new K(0.3f, 30), new K(1, 0)),
        T(upperLegR, new K(0, 0), new K(0.55f, 15), new K(1, 0)));

    /// <summary>
    /// Per-state template entries: when a kick or throw lets the ball go (the moment the clip's
    /// foot or hand comes through) and where the held ball sits on the spine.
    /// </summary>
    public static PtAnimationProperties[] AnimationProperties()
    {
        // Metres from the spine joint, y up along the back and z to the front. The head joint is
        // at 0.56 on the same scale, so this ball sits 0.41 above it and slightly behind, where
        // the raised arms of the throw-in meet.
        var overHead = new Vector3(0, 0.97f, -0.04f);
        // The chest is at most 0.23 deep, so its front is at about 0.115 and this point lies some
        // 0.145 ahead of the shirt, between the bent forearms of gk_standHoldBall.
        var atChest = new Vector3(0, 0.3f, 0.26f);
        // Higher and a little closer to the body than atChest, because in the dives the arms reach
        // up past the head instead of folding in front.
        var inDive = new Vector3(0, 0.42f, 0.22f);
        // The animation name is the enum member's name, the same string the state overload of Clip
        // gives its clip, so the two stay in step when a member is renamed. Callers fill in either
        // the release time or the hold and leave the other at its default.
        PtAnimationProperties E(PtPlayer.states s, float release = 0, string bone = "", Vector3 offset = default) => new()
        {
            state = s, animationName = s.ToString(), releaseBallTime = release, attachBallTo = bone, attachBallOffset = offset,
        };
        // Each release time is the key fraction where the limb comes through, times the clip's
        // length in seconds: 0.45 is the forward swing in Kick, 0.55 the arm coming over in Throw
        // and 0.5 the same moment in throwIn. So kickNear lets go at 0.45 * 0.5 = 0.225 s and
        // gk_throwBallFar at 0.55 * 0.8 = 0.44 s. If a length or one of those keys changes alone,
        // the ball leaves before or after the limb arrives. The array and its entries are made
        // anew on each call, unlike the clips.
        return new[]
        {
            E(PtPlayer.states.kickNear, 0.45f * 0.5f),
            E(PtPlayer.states.kickMedium, 0.45f * 0.6f),
            E(PtPlayer.states.kickFar, 0.45f * 0.8f),
            E(PtPlayer.states.throwInHold, 0, spine, overHead),
            E(PtPlayer.states.throwIn, 0.5f * 0.8f),
            E(PtPlayer.states.gk_standHoldBall, 0, spine, atChest),
            E(PtPlayer.states.gk_throwBallNear, 0.55f * 0.6f),
            E(PtPlayer.states.gk_throwBallMedium, 0.55f * 0.7f),
            E(PtPlayer.states.gk_throwBallFar, 0.55f * 0.8f),
            E(PtPlayer.states.gk_diveForward, 0, spine, inDive),
            E(PtPlayer.states.gk_diveUp, 0, spine, inDive),
            E(PtPlayer.states.gk_diveLeft, 0, spine, inDive),
            E(PtPlayer.states.gk_diveRight, 0, spine, inDive),
        };
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A bone's keys; with <see cref="mirrorBone"/> also the mirror image for the other side.</summary>
    sealed record Tr(string bone, K[] keys, string? mirrorBone = null);

    /// <summary>
    /// Names the clip after its state. Stride calls the string overload directly, because the
    /// sprint has a name but no state.
    /// </summary>
    static AnimationClip Clip(PtPlayer.states state, float length, WrapMode wrap, params Tr[] tracks) =>
        Clip(state.ToString(), length, wrap, tracks);

    // Key times are authored as fractions of the clip; the clip player wants seconds.
    static AnimationClip Clip(string name, float length, WrapMode wrap, params Tr[] tracks)
    {
        // A paired track yields two bone tracks, and the spare four cover the clip with the most
        // pairs: goalCelebration has seven tracks, four of them paired, and ends with eleven. It
        // is only a starting capacity; the list grows if a clip needs more.
        var list = new List<BoneTrack>(tracks.Length + 4);
        foreach (var t in tracks)
        {
            list.Add(Track(t.bone, t.keys, length, false));
            // Both sides read the same key array, which Track leaves unchanged; only the flag
            // tells them apart.
            if (t.mirrorBone != null) list.Add(Track(t.mirrorBone, t.keys, length, true));
        }
        // The length given here is the one Track scaled the keys by, so a key at fraction 1 falls
        // exactly on the end of the clip.
        return new AnimationClip(name, length, wrap, list.ToArray());
    }

    /// <summary>
    /// Turns one bone's keys into parallel arrays in which index i is the same key throughout. Keys
    /// are neither sorted nor checked, so they must be written in rising t, from 0 to 1 as in the
    /// tables above.
    /// </summary>
    static BoneTrack Track(string bone, K[] keys, float length, bool mirror)
    {
        var times = new float[keys.Length];
        var rots = new Quaternion[keys.Length];
        // Stays null for a bone that only turns, which is most of them; the hips are the bone that
        // gets offsets here.
        Vector3[]? offsets = null;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // Fraction to seconds: the kick's 0.45 in a clip of 0.5 s becomes 0.225 s.
            times[i] = k.t * length;
            // A mirror image across the body's middle plane keeps the turn about x and reverses
            // those about y and z. The idle arms' key (4, 0, 8) stays so on the right and becomes
            // (4, 0, -8) on the left, so both arms stand out from the body; without the flip they
            // would lean to the same side.
            float y = mirror ? -k.y : k.y, z = mirror ? -k.z : k.z;
            rots[i] = Transform.FromEuler(new Vector3(k.x, y, z));
            // One key with an offset is enough to give the whole track an array, sized for all its
            // keys so that it matches the times.
            if (k.dy != 0 || k.dz != 0) offsets ??= new Vector3[keys.Length];
        }
        // Filled in a second pass, since the first key with an offset may come late: the
        // celebration's hips start at 0 and rise to 0.14 only at the second key. Mirroring needs
        // no care here, as x is 0 and up and forward are the same on both sides.
        if (offsets != null)
            for (int i = 0; i < keys.Length; i++) offsets[i] = new Vector3(0, keys[i].dy, keys[i].dz);
        return new BoneTrack(bone, times, rots, offsets);
    }

    /// <summary>
    /// A single bone with no partner. Stride and Kick use it for each leg separately, because there
    /// the two sides do different things at the same moment.
    /// </summary>
    static Tr T(string bone, params K[] keys) => new(bone, keys);
    // Pairs: keys as given for the right side, mirrored for the left.
    static Tr Arms(params K[] keys) => new(upperArmR, keys, upperArmL);
    /// <summary>
    /// A negative x folds the forearm forward, so -18 is a relaxed arm and -120 a hand brought up
    /// to the head.
    /// </summary>
    static Tr Elbows(params K[] keys) => new(lowerArmR, keys, lowerArmL);
    /// <summary>
    /// Both legs swing together, as in the celebration's jumps; a stride cannot use this, since its
    /// legs are half a clip apart.
    /// </summary>
    static Tr Legs(params K[] keys) => new(upperLegR, keys, upperLegL);
    /// <summary>
    /// The opposite sign to the elbows: a positive x folds the shin back, and a negative one would
    /// bend the knee the wrong way.
    /// </summary>
    static Tr Knees(params K[] keys) => new(lowerLegR, keys, lowerLegL);
}
