/*
 * Stores the running tournament in Prefs under flat "tnt_" keys and restores it. SaveSettings
 * writes counts first and then numbered entries for human teams, participants, fixtures and
 * groups. On loading, TryLoad reads everything into locals and assigns the static fields only
 * after the last check, so a rejected tournament is not half applied. It returns a reason or null,
 * and a reason makes LoadSettings log it and call Discard. The fields log, finalMatchIndex and
 * activeSettings are not stored, and a successful load does not set them.
 */
using System.Globalization;
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtTournament
{
    // ---------------------------------------------------------------- persistence

    const string matchPrefix = "tnt_match_{0:D3}";
    const string groupPrefix = "tnt_group_{0:D3}";

    /// <summary>
    /// Key(matchPrefix, 7) gives "tnt_match_007". The invariant culture keeps the keys the same
    /// whatever language the device uses, so saved entries can be found again.
    /// </summary>
    static string Key(string format, int index) => string.Format(CultureInfo.InvariantCulture, format, index);

    public static void SaveSettings()
    {
        Prefs.SetString("tnt_id", tournamentId ?? "");
        Prefs.SetInt("tnt_type", (int)tournamentType);
        Prefs.SetInt("tnt_done", PtSettings.GetRandomIntForBool(tournamentDone));
        Prefs.SetInt("tnt_match", tournamentMatch);
        Prefs.SetInt("tnt_difficulty", tournamentDifficulty);
        // Null arrays are saved as empty ones: their count becomes 0 and the loops below write
        // nothing.
        var players = tournamentPlayerTeams ?? Array.Empty<string?>();
        var teams = tournamentTeamIds ?? Array.Empty<string?>();
        var matches = tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>();
        // The counts bound what TryLoad reads. Entries left over from an earlier, larger
        // tournament can stay in Prefs, because indices past the count are not looked up.
        Prefs.SetInt("tnt_numPlayers", players.Length);
        Prefs.SetInt("tnt_numTeams", teams.Length);
        Prefs.SetInt("tnt_numMatches", matches.Length);
        Prefs.SetInt("tnt_numGroups", groupsInfo.Count);
        Prefs.SetInt("tnt_rseed", tournamentRandomSeed);
        for (int i = 0; i < players.Length; i++) Prefs.SetString(Key("tnt_playerId_{0:D2}", i), players[i] ?? "");
        for (int i = 0; i < teams.Length; i++) Prefs.SetString(Key("tnt_teamId_{0:D2}", i), teams[i] ?? "");
        for (int i = 0; i < matches.Length; i++)
        {
            var prefix = Key(matchPrefix, i);
            Prefs.SetInt(prefix + "_matchDay", matches[i].matchDay);
            for (int j = 0; j < 2; j++)
            {
                Prefs.SetInt(SlotKey(prefix, "_teamScore_", j), matches[i].teamScore[j]);
                // An empty id marks a slot still waiting for its team, which TryLoad accepts for
                // every fixture but the current one.
                Prefs.SetString(SlotKey(prefix, "_teamId_", j), matches[i].teamId[j] ?? "");
            }
        }
        for (int g = 0; g < groupsInfo.Count; g++)
        {
            var prefix = Key(groupPrefix, g);
            var ids = groupsInfo[g].TeamIds ?? Array.Empty<string?>();
            Prefs.SetInt(prefix + "_numTeams", ids.Length);
            for (int j = 0; j < ids.Length; j++) Prefs.SetString(SlotKey(prefix, "_teamId_", j), ids[j] ?? "");
        }
    }

    /// <summary>
    /// Slot 1 of fixture 5 has its score under "tnt_match_005_teamScore_01". SaveSettings and
    /// TryLoad both build their slot keys here, so the two sides stay in step.
    /// </summary>
    static string SlotKey(string prefix, string name, int slot) =>
        prefix + name + slot.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the stored tournament and checks it against its definition before anything is
    /// allocated: type, counts, progress, team ids, every fixture. A stored tournament that does
    /// not fit its definition could never be played on, so it is discarded (as if none were
    /// running) with one log line; nothing else is touched.
    /// </summary>
    public static void LoadSettings()
    {
        var problem = TryLoad();
        if (problem == null) return;
        Platform.Log.Write($"Stored tournament discarded ({problem}); no tournament is running");
        Discard();
    }

    /// <summary>Forgets the tournament without ending it: no hooks, no save.</summary>
    internal static void Discard()
    {
        tournamentId = null;
        tournamentType = tournamentTypes.none;
        tournamentDone = false;
        tournamentMatch = 0;
        tournamentDifficulty = 0;
        tournamentPlayerTeams = null;
        tournamentTeamIds = null;
        tournamentMatchInfos = null;
        groupsInfo.Clear();
        log.Clear();
        finalMatchIndex = -1;
        activeSettings = null;
        // Must come after the fixtures and groups are cleared: it reads both, and with neither
        // left it sets both match day values to -1.
        UpdateMatchDays();
    }

    // The reason the stored tournament cannot be used, or null once it is loaded.
    static string? TryLoad()
    {
        // With no stored type there is nothing to load, and the state in memory stays as it is. A
        // stored type of none, below, clears that state instead.
        if (!Prefs.HasKey("tnt_type")) return null;
        if (!Prefs.TryGetInt("tnt_type", out int type)) return "\"tnt_type\" is not a whole number";
        if (type == (int)tournamentTypes.none)
        {
            // No tournament was running; whatever else is stored belongs to an ended one.
            Discard();
            return null;
        }
        if (type is < 1 or >= (int)tournamentTypes.maxTypes) return $"unknown type {type}";
        if (!Prefs.TryGetString("tnt_id", out var id) || id.Length == 0) return "no tournament id";
        var settings = PtMatchSettings.Instance?.GetTournamentSettings(id);
        if (settings == null) return $"no tournament \"{id}\" is defined";
        // Catches a definition whose type no longer agrees with the save, since the fixtures were
        // laid out for the stored type.
        if ((int)settings.type != type) return $"\"{id}\" is a {settings.type}, stored as type {type}";

        // Count answers -1 for a missing or malformed entry. That lies outside the ranges for
        // players and groups below, and Describe words it as "no count of" in the reason.
        int numPlayers = Count("tnt_numPlayers"), numTeams = Count("tnt_numTeams");
        int numMatches = Count("tnt_numMatches"), numGroups = Count("tnt_numGroups");
        if (numTeams != settings.maxTeams) return $"{Describe(numTeams)} teams stored, \"{id}\" has {settings.maxTeams}";
        if (numMatches != settings.maxMatches) return $"{Describe(numMatches)} fixtures stored, \"{id}\" has {settings.maxMatches}";
        if (numPlayers is < 1 or > 2) return $"{Describe(numPlayers)} human teams stored";
        // Only custom tournaments may hold groups. A group needs at least one team and a team may
        // be in one group only, so there cannot be more groups than teams.
        int maxGroups = settings.type == tournamentTypes.custom ? settings.maxTeams : 0;
        if (numGroups < 0 || numGroups > maxGroups) return $"{Describe(numGroups)} groups stored, at most {maxGroups} fit";

        // An index equal to numMatches is valid and means all fixtures are played: 15 fixtures
        // allow 0 to 15. The second read only picks the message, telling an index out of range
        // from one that is missing.
        if (!Prefs.TryGetInt("tnt_match", out int match) || match < 0 || match > numMatches)
            return Prefs.TryGetInt("tnt_match", out match) ? $"match index {match} of {numMatches} fixtures" : "no match index";
        bool done = Prefs.TryGetInt("tnt_done", out int doneFlag) && doneFlag != 0;
        // The flag and the index must tell the same story. With 15 fixtures, done is accepted at
        // index 15 only, and index 15 only with done. A missing flag reads as not done.
        if (done != (match == numMatches)) return done ? $"done at match index {match} of {numMatches}" : "every fixture played but not done";
        if (!Prefs.TryGetInt("tnt_difficulty", out int difficulty) || difficulty < 0 || difficulty >= PtMatchSettings.difficultyLevels)
            return "no valid difficulty";
        // The result is not checked, so a missing seed does not reject the tournament.
        Prefs.TryGetInt("tnt_rseed", out int seed);

        var known = PtResourceManager.Instance?.teams;
        var teamIds = new string?[numTeams];
        for (int i = 0; i < numTeams; i++)
        {
            var key = Key("tnt_teamId_{0:D2}", i);
            if (!Prefs.TryGetString(key, out var teamId)) return $"\"{key}\" is missing";
            // Ids are compared with the game's teams only when those are available; otherwise any
            // stored id passes this step.
            if (known != null && known.Length > 0 && Array.Find(known, t => t != null && t.id == teamId) == null)
                return $"\"{key}\" names no team (\"{teamId}\")";
            teamIds[i] = teamId;
        }
        var playerIds = new string?[numPlayers];
        for (int i = 0; i < numPlayers; i++)
        {
            var key = Key("tnt_playerId_{0:D2}", i);
            if (!Prefs.TryGetString(key, out var playerId)) return $"\"{key}\" is missing";
            // Human teams are looked up among the participants just read, so the team ids have to
            // be loaded first.
            if (Array.IndexOf(teamIds, playerId) < 0) return $"human team \"{playerId}\" does not take part";
            playerIds[i] = playerId;
        }

        var infos = new PtTournamentMatchInfo[numMatches];
        for (int i = 0; i < numMatches; i++)
        {
            var info = new PtTournamentMatchInfo();
            var prefix = Key(matchPrefix, i);
            // Match day -1 is allowed and stands for a fixture outside the numbered days, which
            // UpdateMatchDays passes over when it looks for the highest day.
            if (!Prefs.TryGetInt(prefix + "_matchDay", out info.matchDay) || info.matchDay < -1 || info.matchDay >= numMatches)
                return $"fixture {i} has no valid match day";
            for (int j = 0; j < 2; j++)
            {
                var scoreKey = SlotKey(prefix, "_teamScore_", j);
                // A score of -1 means not played yet, so it is the lowest value accepted.
                if (!Prefs.TryGetInt(scoreKey, out info.teamScore[j]) || info.teamScore[j] < -1) return $"\"{scoreKey}\" is missing or not a score";
                var idKey = SlotKey(prefix, "_teamId_", j);
                if (!Prefs.TryGetString(idKey, out var slotTeam)) return $"\"{idKey}\" is missing";
                if (slotTeam.Length > 0 && Array.IndexOf(teamIds, slotTeam) < 0) return $"fixture {i} names \"{slotTeam}\", who does not take part";
                info.teamId[j] = slotTeam;
            }
            // Results are recorded in order: everything before the pointer is played, nothing from it on.
            bool played = info.teamScore[0] >= 0 && info.teamScore[1] >= 0, unplayed = info.teamScore[0] < 0 && info.teamScore[1] < 0;
            // At match index 4, fixtures 0 to 3 need both scores at 0 or more, and fixtures from 4
            // on need both below 0. A fixture stored as 2 and -1 is neither played nor unplayed,
            // so it fails on either side of the index.
            if (i < match ? !played : !unplayed) return $"fixture {i} is {(played ? "played" : unplayed ? "unplayed" : "half played")} at match index {match}";
            infos[i] = info;
        }
        // Later fixtures may still wait for their teams, but EndMatch refuses a fixture with an
        // empty slot, so a current one without both teams could not be completed.
        if (match < numMatches && (string.IsNullOrEmpty(infos[match].teamId[0]) || string.IsNullOrEmpty(infos[match].teamId[1])))
            return $"the current fixture {match} has no teams";

        // The groups a definition plays in: a World Cup's group stage says how many, and how large.
        var stage = (settings.CustomSettings as WorldCupTournamentSettings)?.GroupStage;
        // For definitions without World Cup settings stage is null, and only the general limits on
        // groups and their sizes apply.
        if (stage != null && numGroups != stage.NumGroups) return $"{numGroups} groups stored, \"{id}\" has {stage.NumGroups}";

        var groups = new List<TournamentGroupInfo>(numGroups);
        // Shared by all the groups, so a team repeated within one group is caught as well as one
        // placed in two.
        var grouped = new HashSet<string>(StringComparer.Ordinal);
        for (int g = 0; g < numGroups; g++)
        {
            var prefix = Key(groupPrefix, g);
            int count = Count(prefix + "_numTeams");
            if (count < 1 || count > numTeams) return $"group {g} holds {Describe(count)} teams";
            if (stage != null && count != stage.NumTeamsPerGroup) return $"group {g} holds {count} teams, \"{id}\" plays groups of {stage.NumTeamsPerGroup}";
            var group = new TournamentGroupInfo { TeamIds = new string?[count] };
            for (int j = 0; j < count; j++)
            {
                var key = SlotKey(prefix, "_teamId_", j);
                if (!Prefs.TryGetString(key, out var member) || Array.IndexOf(teamIds, member) < 0) return $"\"{key}\" is missing or not a participant";
                if (!grouped.Add(member)) return $"\"{member}\" is in two groups";
                group.TeamIds[j] = member;
            }
            groups.Add(group);
        }

        // No check follows from here on, so the fields change together or not at all.
        tournamentId = id;
        tournamentType = (tournamentTypes)type;
        tournamentDone = done;
        tournamentMatch = match;
        tournamentDifficulty = difficulty;
        tournamentRandomSeed = seed;
        tournamentPlayerTeams = playerIds;
        tournamentTeamIds = teamIds;
        tournamentMatchInfos = infos;
        // The list object is kept and refilled, not replaced, so old groups have to be removed
        // before the loaded ones go in.
        groupsInfo.Clear();
        groupsInfo.AddRange(groups);
        return null;
    }

    // A stored count, or -1 when it is missing or not a whole number.
    static int Count(string key) => Prefs.TryGetInt(key, out int n) ? n : -1;

    static string Describe(int count) => count < 0 ? "no count of" : count.ToString(CultureInfo.InvariantCulture);
}
