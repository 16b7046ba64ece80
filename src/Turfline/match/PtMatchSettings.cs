/*
 * Holds the match options and builds one searchable list of tournament definitions. Awake
 * publishes Instance, makes sure a PtTournament sits on the same object and fills the list, which
 * GetTournamentSettings then searches by id. LoadSettings and SaveSettings carry only difficulty
 * and duration to and from stored values, and do nothing unless saveLoadSettings is set.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>Long-lived match options and the catalogue of tournament definitions.</summary>
public sealed class PtMatchSettings : Behaviour
{
    /// <summary>The difficulties the team-selection screen offers (easy, medium, hard), as stored indices.</summary>
    public const int difficultyLevels = 3;
    /// <summary>The match lengths the options screen offers, in minutes.</summary>
    public const float minMatchDuration = 1, maxMatchDuration = 10;

    public bool saveLoadSettings;
    public float maxBallHeight = 30;
    public PtTournamentSettings[] tournamentSettings = Array.Empty<PtTournamentSettings>();
    public int numPlayersPerSide = 11;
    public int matchDifficulty;
    public float matchDuration = 4;
    readonly List<PtTournamentSettings> _allSettings = new();

    public static PtMatchSettings? Instance { get; private set; }

    /// <summary>Every tournament definition known: the template's own, then those of custom tournaments.</summary>
    public IReadOnlyList<PtTournamentSettings> AllSettings => _allSettings;

    protected internal override void Awake()
    {
        Instance = this;
        if (GetComponent<PtTournament>() == null) SceneObject.AddComponent<PtTournament>();
        InitTournamentSettings();
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void InitTournamentSettings()
    {
        // Emptied first, so that calling this again rebuilds the list instead of doubling it.
        _allSettings.Clear();
        foreach (var s in tournamentSettings) _allSettings.Add(s);
        foreach (var custom in GetComponentsInChildren<ICustomTournamentSettings>(true))
            _allSettings.Add(custom.CreateSettings());
        // Init runs once the list is complete. Empty slots in the template's array stay in the
        // list as null, hence the null checks here and in the lookup.
        foreach (var s in _allSettings) s?.Init();
    }

    public void LoadSettings()
    {
        if (!saveLoadSettings) return;
        // Accepts 0 to 2, as difficultyLevels is 3. When no value is obtained the current one
        // stays, and the same goes for the duration.
        if (StoredValues.TryInt("matchDifficulty", 0, difficultyLevels - 1, out var difficulty)) matchDifficulty = difficulty;
        if (StoredValues.TryFloat("matchDuration", minMatchDuration, maxMatchDuration, out var duration)) matchDuration = duration;
    }

    public void SaveSettings()
    {
        if (!saveLoadSettings) return;
        // The keys must match those LoadSettings reads.
        Prefs.SetInt("matchDifficulty", matchDifficulty);
        Prefs.SetFloat("matchDuration", matchDuration);
    }

    /// <summary>
    /// Ignores case, so "CUP" finds "cup". The first match wins, which puts the template's
    /// definition ahead of a custom one with the same id. An empty id or no match gives null.
    /// </summary>
    public PtTournamentSettings? GetTournamentSettings(string? id)
    {
        if (_allSettings.Count == 0 || string.IsNullOrEmpty(id)) return null;
        foreach (var s in _allSettings)
            if (s != null && string.Equals(s.id, id, StringComparison.InvariantCultureIgnoreCase)) return s;
        return null;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
