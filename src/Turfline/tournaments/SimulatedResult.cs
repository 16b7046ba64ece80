using System.Globalization;
using System.Text;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// What the person is shown of a fixture they chose to simulate: the score and who scored when.
/// The scorers are drawn from the squads by a generator of their own, seeded by the tournament
/// and the fixture, so the game's generator (and every later simulated score) is untouched.
/// </summary>
public static class SimulatedResult
{
    // Forwards score most, then midfielders, then defenders; keepers never.
    static readonly int[] weightByLine = { 0, 1, 3, 6 };

    /// <summary>The goals of one side, minute and surname, in the order they came (minutes of play, as a played match counts them).</summary>
    public static List<(int minute, string name)> Scorers(string? teamId, int goals, int seed, int minutes)
    {
        var list = new List<(int, string)>(Math.Max(0, goals));
        if (goals <= 0) return list;
        var rng = new RandomGenerator(seed);
        var names = Names(teamId);
        int total = 0;
        for (int i = 0; i < names.Count; i++) total += Weight(i, names.Count);
        for (int g = 0; g < goals; g++)
        {
            int minute = 1 + rng.Range(0, Math.Max(1, minutes));
            string name = "GOAL";
            if (total > 0)
            {
                int pick = rng.Range(0, total);
                for (int i = 0; i < names.Count; i++)
                {
                    pick -= Weight(i, names.Count);
                    if (pick < 0) { name = names[i]; break; }
                }
            }
            list.Add((minute, name));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>The box's text: "ARGENTINA 2 - 1 BRAZIL" and each side's scorers under it.</summary>
    public static string Describe(PtTournamentMatchInfo info, int seed, int minutes)
    {
        var sb = new StringBuilder();
        sb.Append(TeamName(info.teamId[0])).Append("  ").Append(info.teamScore[0].ToString(CultureInfo.InvariantCulture))
            .Append(" - ").Append(info.teamScore[1].ToString(CultureInfo.InvariantCulture)).Append("  ").Append(TeamName(info.teamId[1]));
        for (int side = 0; side < 2; side++)
        {
            var goals = Scorers(info.teamId[side], info.teamScore[side], seed * 31 + side, minutes);
            if (goals.Count == 0) continue;
            sb.Append("\n\n").Append(TeamName(info.teamId[side])).Append(": ");
            for (int i = 0; i < goals.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(goals[i].name).Append(' ').Append(goals[i].minute.ToString(CultureInfo.InvariantCulture)).Append('\'');
            }
        }
        return sb.ToString();
    }

    /// <summary>The fixture's own seed: the tournament's seed mixed with the fixture's number.</summary>
    public static int Seed(int tournamentSeed, int fixture) => unchecked(tournamentSeed * 486187739 + fixture * 16777619 + 1);

    static string TeamName(string? id) => (NationalTeams.Find(id)?.name ?? id ?? "").ToUpperInvariant();

    static int Weight(int index, int count)
    {
        if (index == 0) return weightByLine[0];
        // Squads list the keeper, the defenders, the midfielders and the forwards in that order.
        int line = index < count * 5 / 11 ? 1 : index < count * 8 / 11 ? 2 : 3;
        return weightByLine[line];
    }

    static List<string> Names(string? teamId)
    {
        var names = new List<string>();
        if (teamId == null || !TeamSquads.ById.TryGetValue(teamId, out var squad)) return names;
        // The same surnames the footballers carry on the pitch.
        foreach (var full in squad.names)
        {
            TeamContent.SplitName(full, squad.familyNameFirst, out _, out var family);
            names.Add(family.ToUpperInvariant());
        }
        return names;
    }
}
