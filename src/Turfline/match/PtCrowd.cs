using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The crowd that follows the play, on the pitch's two ambient loops (calm and excited): it swells
/// as the ball nears a goal or a shot flies, roars through a goal, groans when a shot is missed or
/// saved, and murmurs through the breaks. It only listens: nothing of the match reads it, and it
/// draws no random numbers.
/// </summary>
public sealed class PtCrowd : Behaviour
{
    /// <summary>The reaction to a shot that came to nothing.</summary>
    public AudioClip? groan;
    public float groanVolume = 0.8f;
    /// <summary>Loudness of the calm and the excited bed at full swell.</summary>
    public float calmVolume = 1f, excitedVolume = 1f;
    /// <summary>How quickly the crowd rises to a moment (per second) and settles after it.</summary>
    public float riseRate = 2.5f, settleRate = 0.6f;

    public static PtCrowd? Instance { get; private set; }

    /// <summary>0 (quiet) to 1 (on its feet); tests and the overlay read it.</summary>
    public float Excitement { get; private set; }
    /// <summary>How many groans the crowd has let out this match.</summary>
    public int Groans { get; private set; }

    float level = 1f;
    bool shotLive;
    PtMatch.states lastState;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected internal override void Update()
    {
        var field = PtFieldProperties.Instance;
        if (field == null) return;
        var beds = field.AmbientSources;
        if (beds.Count == 0) return;
        var m = PtMatch.Instance;
        var ball = PtBall.Instance;
        float target = 0.1f, loudness = 0.85f;
        if (m != null && ball != null && !m.IsLoading(true))
        {
            var state = m.state;
            Reactions(m, ball, field, state);
            (target, loudness) = Mood(m, ball, field, state);
            lastState = state;
        }
        float dt = GameTime.DeltaTime;
        float rate = target > Excitement ? riseRate : settleRate;
        Excitement += (target - Excitement) * MathF.Min(1f, rate * dt);
        level += (loudness - level) * MathF.Min(1f, 1.5f * dt);

        // The excited bed comes in over the calm one, which thins a little as the noise rises.
        float e = Excitement;
        beds[0].volume = field.ambientVolume * calmVolume * level * (1f - 0.35f * e);
        if (beds.Count > 1) beds[1].volume = field.ambientVolume * excitedVolume * level * e * e;
    }

    static (float excitement, float loudness) Mood(PtMatch m, PtBall ball, PtFieldProperties field, PtMatch.states state)
    {
        switch (state)
        {
            case PtMatch.states.goal:
            case PtMatch.states.goalCelebration:
                return (1f, 1f);
            case PtMatch.states.halfTime:
            case PtMatch.states.fullTime:
            case PtMatch.states.preMatchResults:
            case PtMatch.states.matchResults:
                // Talk in the stands: the calm bed, lower.
                return (0f, 0.5f);
            case PtMatch.states.intro:
            case PtMatch.states.kickOff:
                return (0.15f, 0.9f);
        }
        if (ball.WasShotAtGoal) return (0.9f, 1f);
        // Nearer a goal the crowd leans forward: nothing in the middle third, full at the line.
        var area = field.PlayArea;
        float half = MathF.Max(1f, area.extents.X);
        float along = MathF.Abs(ball.Transform.Position.X - area.center.X) / half;
        float near = Math.Clamp((along - 0.35f) / 0.6f, 0f, 1f);
        return (0.1f + 0.65f * near * near, 1f);
    }

    void Reactions(PtMatch m, PtBall ball, PtFieldProperties field, PtMatch.states state)
    {
        if (ball.WasShotAtGoal && state == PtMatch.states.play) shotLive = true;
        if (!shotLive) return;
        if (state is PtMatch.states.goal or PtMatch.states.goalCelebration)
        {
            shotLive = false;
            return;
        }
        bool keeperHasIt = m.ballPlayer != null && m.ballPlayer.position == PtPlayer.positions.goalkeeper;
        bool wentOut = state != lastState && state is PtMatch.states.preGoalKick or PtMatch.states.preCornerKick or PtMatch.states.preThrowIn;
        bool over = !ball.WasShotAtGoal && state == PtMatch.states.play;
        if (keeperHasIt || wentOut || over)
        {
            shotLive = false;
            Groans++;
            field.audioSourceSfx?.PlayOneShot(groan, groanVolume);
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
