/*
 * Keeps the arrays of ball, team and player entries and finds teams and balls in them by id, index
 * or chance. Load instantiates the template once, Awake then publishes the component as Instance,
 * and PtSettings calls Load before it reads the stored settings. Array slots may be null, so the
 * searches skip them, and callers must expect a null result.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>Catalogue of the team, footballer and ball templates by id.</summary>
public sealed class PtResourceManager : Behaviour
{
    public const string resourceManagerRuntimePath = "Resource Manager";
    const int randomTries = 10;

    public PtBallResource?[] balls = Array.Empty<PtBallResource?>();
    public PtTeamResource?[] teams = Array.Empty<PtTeamResource?>();
    public PtPlayerResource?[] players = Array.Empty<PtPlayerResource?>();
    public string[] teamIds = Array.Empty<string>();

    public static PtResourceManager? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        // Only the current holder clears the reference, so the late destruction of an older
        // manager leaves its successor in place.
        if (Instance == this) Instance = null;
    }

    /// <summary>Creates the run's resource manager from its template; a second call keeps the first one.</summary>
    public static void Load()
    {
        // A destroyed manager can still be referenced here, so it counts as absent and a new one
        // is made.
        if (Instance != null && !Instance.IsDestroyed) return;
        var obj = Templates.Instantiate(resourceManagerRuntimePath);
        obj?.DontDestroyOnLoad();
    }

    public PtTeamResource? GetTeam(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var t in teams)
            if (t != null && string.Equals(t.id, id, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    /// <summary>A random team whose id differs from <paramref name="excludeId"/> ignoring case; null when none qualifies.</summary>
    public PtTeamResource? GetRandomTeam(string? excludeId)
    {
        if (teams.Length == 0) return null;
        var exclude = excludeId?.ToLowerInvariant();
        // Ten draws can all land on null, id-less or excluded entries, so the ordered scan below
        // still finds a qualifying team when one exists.
        for (int i = 0; i < randomTries; i++)
        {
            var t = teams[Rng.Range(0, teams.Length)];
            if (Qualifies(t, exclude)) return t;
        }
        foreach (var t in teams)
            if (Qualifies(t, exclude)) return t;
        return null;
    }

    /// <summary>
    /// A null exclusion rules out nothing, because an entry must already have a non-empty id to get
    /// that far.
    /// </summary>
    static bool Qualifies(PtTeamResource? t, string? excludeLower) =>
        t != null && !string.IsNullOrEmpty(t.id) && !string.Equals(t.id, excludeLower, StringComparison.OrdinalIgnoreCase);

    public PtBallResource? GetBall(string? id, bool returnRandomIfNotFound)
    {
        if (balls.Length == 0) return null;
        if (!string.IsNullOrEmpty(id))
            foreach (var b in balls)
                if (b != null && string.Equals(b.id, id, StringComparison.OrdinalIgnoreCase)) return b;
        // An empty id and an unknown id both end here; the flag decides between a random ball and
        // null.
        return returnRandomIfNotFound ? GetRandomBall() : null;
    }

    public PtBallResource? GetBall(int index) => index >= 0 && index < balls.Length ? balls[index] : null;

    public PtBallResource? GetRandomBall()
    {
        if (balls.Length == 0) return null;
        for (int i = 0; i < randomTries; i++)
        {
            var b = balls[Rng.Range(0, balls.Length)];
            if (b != null) return b;
        }
        foreach (var b in balls)
            if (b != null) return b;
        return null;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
