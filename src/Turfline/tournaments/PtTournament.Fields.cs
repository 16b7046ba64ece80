/*
 * Decides which side of each fixture is at home and which field is used next. UpdateMatchHomeTeams
 * writes homeTeam into the fixtures: 0 or 1 for a slot, -1 for neither. SetField reads that value
 * to choose between the two teams' home fields and keeps the result in the static fieldId, which
 * GetField returns. Home teams must therefore be settled before SetField runs, as
 * StartNextTournamentMatch does.
 */
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtTournament
{
    // ---------------------------------------------------------------- home teams and pitches

    static void UpdateMatchHomeTeams()
    {
        var settings = activeSettings;
        var matches = tournamentMatchInfos;
        if (settings == null || matches == null) return;
        var custom = settings.CustomSettings;
        // A custom tournament that does not use the sequence keeps whatever homeTeam its fixtures
        // already hold.
        if (custom != null && !custom.UseFieldSelectSequence) return;

        // Running state per person: whether that person's team was home in its last fixture, and
        // how many fixtures it has had. The walk restarts at the first fixture on each call, so
        // the alternation comes out the same.
        bool[] wasHome = new bool[2];
        int[] counts = new int[2];
        for (int m = 0; m < matches.Length; m++)
        {
            var info = matches[m];
            switch (settings.fieldSelectSequence)
            {
                case fieldSelectSequences.alternateHomeAndAway:
                    if (custom == null)
                    {
                        info.homeTeam = 0;
                        break;
                    }
                    int slotOf0 = PersonSlot(info, 0), slotOf1 = PersonSlot(info, 1);
                    if (slotOf0 >= 0 && slotOf1 >= 0)
                    {
                        // When two people meet, the one with fewer fixtures so far decides; on a
                        // tie, person 0 decides in even-numbered fixtures and person 1 in odd
                        // ones. If person 0 decides from slot 1 and was home last time, homeTeam
                        // becomes 1 - 1 = 0, the opponent's slot.
                        int decider = counts[0] < counts[1] ? 0 : counts[1] < counts[0] ? 1 : m % 2 == 0 ? 0 : 1;
                        int deciderSlot = decider == 0 ? slotOf0 : slotOf1;
                        info.homeTeam = wasHome[decider] ? 1 - deciderSlot : deciderSlot;
                        wasHome[0] = info.homeTeam == slotOf0;
                        wasHome[1] = info.homeTeam == slotOf1;
                        counts[0]++;
                        counts[1]++;
                    }
                    else if (slotOf0 >= 0 || slotOf1 >= 0)
                    {
                        int p = slotOf0 >= 0 ? 0 : 1;
                        int slot = p == 0 ? slotOf0 : slotOf1;
                        info.homeTeam = wasHome[p] ? 1 - slot : slot;
                        wasHome[p] = info.homeTeam == slot;
                        counts[p]++;
                    }
                    break;
                case fieldSelectSequences.homeOnly:
                {
                    bool h0 = IsPlayerTeam(info.teamId[0]), h1 = IsPlayerTeam(info.teamId[1]);
                    // Two people's teams draw lots, a single one is home, and a fixture without
                    // people falls to slot 0.
                    info.homeTeam = h0 && h1 ? Rng.Range(0, 2) : h1 ? 1 : 0;
                    break;
                }
                default:
                    info.homeTeam = -1;
                    break;
            }
        }
    }

    /// <summary>The slot in which person <paramref name="person"/>'s team plays this fixture, or -1.</summary>
    static int PersonSlot(PtTournamentMatchInfo info, int person)
    {
        var teams = tournamentPlayerTeams;
        if (teams == null || person >= teams.Length || string.IsNullOrEmpty(teams[person])) return -1;
        if (SameTeam(info.teamId[0], teams[person])) return 0;
        if (SameTeam(info.teamId[1], teams[person])) return 1;
        return -1;
    }

    public static string? GetField()
    {
        if (string.IsNullOrEmpty(fieldId)) SetField();
        return fieldId;
    }

    public static string? SetField()
    {
        var scenes = PtSceneManager.Instance;
        var resources = PtResourceManager.Instance;
        if (scenes == null || resources == null) return null;
        // Serves as the fallback when no rule applies or no field is found below.
        fieldId = scenes.GetField(0)?.id;

        var custom = activeSettings?.CustomSettings;
        bool follows = tournamentType == tournamentTypes.logTournament ||
                       (tournamentType == tournamentTypes.custom && custom != null && custom.UseFieldSelectSequence);
        if (!follows) return fieldId;

        var info = GetMatchInfo(-1);
        if (info == null) return fieldId;
        var home0 = resources.GetTeam(info.teamId[0])?.homeFieldId;
        var home1 = resources.GetTeam(info.teamId[1])?.homeFieldId;
        bool away = activeSettings?.fieldSelectSequence == fieldSelectSequences.awayOnly;
        PtFieldSceneResource? field;
        // A final, or an away-only fixture without a home team, passes both home fields to the
        // random draw; if that gives null, the draw is repeated without them.
        if (IsFinalMatch || (info.homeTeam < 0 && away))
            field = scenes.GetRandomField(home0, home1) ?? scenes.GetRandomField(null, null);
        else if (info.homeTeam == 1) field = scenes.GetField(home1, true);
        else if (info.homeTeam == 0) field = scenes.GetField(home0, true);
        else field = scenes.GetRandomField(null, null);
        if (field != null) fieldId = field.id;
        return fieldId;
    }
}
