/*
 * Forwards named events and mission messages to the analytics client, and ties that to the life of
 * a single manager object. Awake claims Instance, then OnEnable hooks the tournament events to
 * MatchMissions and asks the client to check its dependencies. Its answer sets isReady, which the
 * logging methods test through CheckReady. An event logged before that is dropped, not queued.
 * Quitting, or destroying the current Instance, flushes the client.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// The game's usage events, through the platform's analytics client once it reports ready.
/// One for the whole run; a second one removes its object.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? Instance;

    bool isReady, duplicate;

    /// <summary>The analytics client answered that it is ready.</summary>
    public bool IsReady => isReady;

    protected internal override void Awake()
    {
        // A destroyed manager still held in Instance does not count, so a new one can take its
        // place.
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            // Makes this copy's OnEnable and OnDisable do nothing. The tournament handlers are
            // static methods, so without the flag its OnDisable would unhook the first manager's
            // subscription.
            duplicate = true;
            Engine.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected internal override void OnEnable()
    {
        if (duplicate) return;
        // A tournament's start and end are missions of their own; a match reports its own.
        PtTournament.TournamentStartedOrLoaded -= MatchMissions.OnTournamentStarted;
        // Removing an absent handler does nothing, so remove-then-add leaves one subscription
        // however often this runs.
        PtTournament.TournamentStartedOrLoaded += MatchMissions.OnTournamentStarted;
        PtTournament.TournamentMatchEnded -= MatchMissions.OnTournamentMatchEnded;
        PtTournament.TournamentMatchEnded += MatchMissions.OnTournamentMatchEnded;
        if (isReady) return;
        // On any other status isReady stays false, and the next OnEnable asks again.
        Analytics.Client.CheckAndFixDependencies(status =>
        {
            if (status == AnalyticsDependencyStatus.Available)
            {
                isReady = true;
                Log.Write("Analytics client initialised");
            }
            else Log.Write("Could not resolve all analytics dependencies: " + status.ToString());
        });
    }

    protected internal override void OnDisable()
    {
        if (duplicate) return;
        PtTournament.TournamentStartedOrLoaded -= MatchMissions.OnTournamentStarted;
        PtTournament.TournamentMatchEnded -= MatchMissions.OnTournamentMatchEnded;
    }

    protected internal override void OnApplicationQuit() => Flush();

    protected internal override void OnDestroy()
    {
        // A duplicate going away must not clear the live manager's Instance.
        if (Instance != this) return;
        Flush();
        Instance = null;
    }

    static void Flush() => Analytics.Client.Flush(TimeSpan.FromSeconds(1));

    public void LogCustomEvent(string eventName, IReadOnlyDictionary<string, object?> eventParameters)
    {
        if (!CheckReady()) return;
        // Sized from the dictionary, so two entries fill slots 0 and 1; a null dictionary sends
        // the event with no parameters.
        var list = new AnalyticsParameter[eventParameters?.Count ?? 0];
        int i = 0;
        if (eventParameters != null)
            foreach (var (key, value) in eventParameters) list[i++] = AnalyticsParameter.From(key, value);
        Analytics.Client.LogEvent(eventName, list);
    }

    public void LogCustomEvent(string eventName)
    {
        if (!CheckReady()) return;
        Analytics.Client.LogEvent(eventName, ReadOnlySpan<AnalyticsParameter>.Empty);
    }

    public void LogCustomEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        if (!CheckReady()) return;
        Analytics.Client.LogEvent(eventName, parameters ?? Array.Empty<AnalyticsParameter>());
    }

    public void LogMissionStart(string missionInfo) => LogMission("mission_start", missionInfo);
    public void LogMissionCompleted(string missionInfo) => LogMission("mission_completed", missionInfo);
    public void LogMissionFailed(string missionInfo) => LogMission("mission_failed", missionInfo);

    void LogMission(string eventName, string missionInfo)
    {
        // Written before the readiness check, so the mission text reaches the log even when the
        // event is dropped.
        Log.Write(missionInfo ?? "");
        LogCustomEvent(eventName, new AnalyticsParameter("mission_info", missionInfo));
    }

    bool CheckReady()
    {
        if (isReady) return true;
        Log.Write("Analytics client is not initialised");
        return false;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
