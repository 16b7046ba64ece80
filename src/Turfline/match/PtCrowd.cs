using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The crowd that follows the play, on the pitch's bed loops (the first half calm, the second
/// excited; in each, the first half of the layers on the left, the rest on the right): louder and
/// brighter as the ball nears either box, building through an attack and a shot, a roar and the
/// scoring side's chant at a goal, a groan at a miss, applause for a save, whistling at a restart,
/// a murmur through the breaks. It only listens: nothing of the match reads it, and its random
/// swells come from the sound's own generator.
/// </summary>
public sealed class PtCrowd : Behaviour
{
    /// <summary>The crowd's calls; the gasp at a shot and the roar at a goal are the match's.</summary>
    public AudioClip? groan, applause, whistling, chant;
    public float groanVolume = 0.8f, applauseVolume = 0.8f, whistlingVolume = 0.6f, chantVolume = 0.9f;
    /// <summary>The beds' gain with the ball at midfield (0 dB of <see cref="TargetDb"/>).</summary>
    public float baseVolume = 0.21f;
    /// <summary>How far each bed layer sits to its side (0 centred, 1 hard over).</summary>
    public float bedSpread = 0.7f;
    /// <summary>How quickly the crowd rises to a moment and settles after it (per second, on its level in dB).</summary>
    public float riseRate = 1.6f, settleRate = 0.45f;
    /// <summary>How much of a restart the crowd whistles at.</summary>
    public float whistleChance = 0.5f;
    /// <summary>Seconds after a goal that the chant starts.</summary>
    public float chantDelay = 4.5f;

    public static PtCrowd? Instance { get; private set; }

    /// <summary>0 (quiet) to 1 (on its feet); tests and the overlay read it.</summary>
    public float Excitement { get; private set; }
    /// <summary>The crowd's level now, in dB over its midfield murmur.</summary>
    public float LevelDb { get; private set; }
    /// <summary>How many groans and rounds of applause the crowd has let out this match.</summary>
    public int Groans { get; private set; }
    public int Applauses { get; private set; }

    AudioSource? calls;
    /// <summary>The source the crowd's calls are heard from (tests read it).</summary>
    internal AudioSource? Calls => calls;
    bool shotLive, bedsPlaced;
    PtMatch.states lastState;
    float swellDb, swellTarget, swellWait, chantAt = -1f, chantPan, goalAt = -1f;

    protected internal override void Awake()
    {
        Instance = this;
        calls = SceneObject.AddComponent<AudioSource>();
        calls.playOnAwake = false;
        calls.spatialBlend = 0f;
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The crowd's level (dB over the midfield murmur) for the ball at <paramref name="along"/>
    /// (0 at the halfway line, 1 at a goal line) and <paramref name="across"/> (0 in the middle,
    /// 1 at a touch line): nothing through the middle third, rising steeply into the final third and
    /// the box.
    /// </summary>
    public static float TargetDb(float along, float across)
    {
        along = Math.Clamp(along, 0f, 1f);
        float db = along < 0.25f ? 0f
            : along < 0.45f ? 7.5f * (along - 0.25f) / 0.2f
            : along < 0.85f ? 7.5f + 2f * (along - 0.45f) / 0.4f
            : 9.5f;
        // In front of the goal rather than out by a corner flag.
        bool box = along > 0.69f && Math.Abs(across) < 0.6f;
        return box ? db + 0.5f : db;
    }

    protected internal override void Update()
    {
        var field = PtFieldProperties.Instance;
        if (field == null) return;
        var beds = field.AmbientSources;
        if (beds.Count == 0) return;
        if (!bedsPlaced) PlaceBeds(beds);
        var m = PtMatch.Instance;
        var ball = PtBall.Instance;
        float target = -6f;
        if (m != null && ball != null && !m.IsLoading(true))
        {
            var state = m.state;
            Reactions(m, ball, field, state);
            target = Mood(m, ball, field, state);
            // A goal keeps the stands up through the kick-off after it, falling away slowly.
            float since = GameTime.RealTime - goalAt;
            if (goalAt >= 0f && since < 16f) target = MathF.Max(target, since < 6f ? 10f : 10f - 1f * (since - 6f));
            lastState = state;
        }
        float dt = GameTime.DeltaTime;
        Swell(dt);
        // Into a break the talk drops quickly; after a moment in play it settles slowly.
        float rate = target > LevelDb ? riseRate : target < -1f ? 1.2f : settleRate;
        LevelDb += (target - LevelDb) * MathF.Min(1f, rate * dt);
        Excitement = Math.Clamp(LevelDb / 11f, 0f, 1f);

        // The excited beds come in over the calm ones, which thin as the noise rises.
        float gain = baseVolume * MathF.Pow(10f, (LevelDb + swellDb) / 20f);
        float e = Excitement;
        int half = beds.Count / 2;
        for (int i = 0; i < beds.Count; i++)
            beds[i].volume = i < half || half == 0 ? gain * (1f - 0.6f * e) : gain * 1.3f * e;
        if (chantAt >= 0f && GameTime.RealTime >= chantAt)
        {
            chantAt = -1f;
            Call(chant, chantVolume, chantPan);
        }
    }

    void PlaceBeds(IReadOnlyList<AudioSource> beds)
    {
        bedsPlaced = true;
        int half = Math.Max(1, beds.Count / 2);
        for (int i = 0; i < beds.Count; i++)
        {
            int layer = i % half;
            beds[i].pan = half < 2 ? 0f : layer < half / 2 ? -bedSpread : bedSpread;
        }
    }

    /// <summary>A slow wander of a dB or two, so the stands never sit on one level.</summary>
    void Swell(float dt)
    {
        var vary = AudioListener.Variation;
        swellWait -= dt;
        if (swellWait <= 0f)
        {
            swellWait = vary.Range(1.5f, 4f);
            swellTarget = vary.Range(-1.5f, 1.5f);
        }
        swellDb += (swellTarget - swellDb) * MathF.Min(1f, 0.6f * dt);
    }

    static float Mood(PtMatch m, PtBall ball, PtFieldProperties field, PtMatch.states state)
    {
        switch (state)
        {
            case PtMatch.states.goal:
            case PtMatch.states.goalCelebration:
                return 10f;
            case PtMatch.states.halfTime:
            case PtMatch.states.fullTime:
            case PtMatch.states.preMatchResults:
            case PtMatch.states.matchResults:
                // Talk in the stands.
                return -8f;
            case PtMatch.states.intro:
            case PtMatch.states.kickOff:
                return 2f;
        }
        var area = field.PlayArea;
        var p = ball.Transform.Position;
        float halfLength = MathF.Max(1f, area.extents.X), halfWidth = MathF.Max(1f, area.extents.Z);
        float dx = p.X - area.center.X;
        float db = TargetDb(MathF.Abs(dx) / halfLength, (p.Z - area.center.Z) / halfWidth);
        // An attack: the ball running at the goal it is nearer.
        float run = ball.MoveVec.X * MathF.Sign(dx);
        if (run > 4f && MathF.Abs(dx) > halfLength * 0.25f) db += 1.5f;
        if (ball.WasShotAtGoal) db = MathF.Max(db, 9.5f) + 1.5f;
        return db;
    }

    void Reactions(PtMatch m, PtBall ball, PtFieldProperties field, PtMatch.states state)
    {
        bool changed = state != lastState;
        if (changed && state is PtMatch.states.preThrowIn or PtMatch.states.preCornerKick or PtMatch.states.preGoalKick
            && AudioListener.Variation.Value < whistleChance)
            Call(whistling, whistlingVolume, 0f);
        if (changed && state == PtMatch.states.goal)
        {
            // The scoring side's end: their fans take up the song from that side.
            var cam = Camera.Main;
            chantPan = cam != null && AudioListener.HasStage ? AudioMixer.StagePan(cam, ball.Transform.Position) * 0.6f : 0f;
            chantAt = GameTime.RealTime + chantDelay;
            goalAt = GameTime.RealTime;
        }
        if (ball.WasShotAtGoal && state == PtMatch.states.play) shotLive = true;
        if (!shotLive) return;
        if (state is PtMatch.states.goal or PtMatch.states.goalCelebration)
        {
            shotLive = false;
            return;
        }
        bool keeperHasIt = m.ballPlayer != null && m.ballPlayer.position == PtPlayer.positions.goalkeeper;
        bool wentOut = changed && state is PtMatch.states.preGoalKick or PtMatch.states.preCornerKick or PtMatch.states.preThrowIn;
        bool over = !ball.WasShotAtGoal && state == PtMatch.states.play;
        if (keeperHasIt)
        {
            shotLive = false;
            Applauses++;
            Call(applause, applauseVolume, 0f);
        }
        else if (wentOut || over)
        {
            shotLive = false;
            Groans++;
            Call(groan, groanVolume, 0f);
        }
    }

    /// <summary>A call from the stands on the crowd's own source, at its place in the field.</summary>
    void Call(AudioClip? clip, float volume, float pan)
    {
        if (clip == null || calls == null) return;
        calls.pan = pan;
        calls.PlayOneShot(clip, volume);
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
