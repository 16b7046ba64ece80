/*
 * Draws up who plays whom and writes it into the match infos the caller passes in. CreateMatches
 * lists each possible pairing and then branches by type. A league is built leg by leg, first by
 * random greedy filling in BuildLeg and FillRound, then by a rotation table if that keeps failing;
 * afterwards OpenRounds reorders fixtures and AlternateSides picks the sides, in that order
 * because sides depend on what came before. A cup gets its first round alone, drawn from a pool
 * that shrinks as teams are placed. Both need at least one human team to succeed.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline;

/// <summary>Fills the fixture list of a league or a single-elimination cup.</summary>
public static class PtTournamentMatchMaker
{
    /// <summary>
    /// FillRound marks its tentative choices temp, so a dead end can undo those and leave sorted
    /// entries alone. AlternateSides later reuses unsorted and sorted to tell whether a fixture's
    /// sides are settled.
    /// </summary>
    public enum sortStates { unsorted = 0, temp = 1, sorted = 2 }

    /// <summary>A candidate fixture while the lists are being built.</summary>
    public sealed class PtMatchSortData
    {
        public sortStates sortState;
        public bool hasPlayer;
        public string leftTeam = "", rightTeam = "";
        public bool leftIsPlayer, rightIsPlayer;

        /// <summary>
        /// Copies values instead of sharing the object: a pairing is used again in the next leg,
        /// while each scheduled copy may have its sides swapped.
        /// </summary>
        public void CopyFrom(PtMatchSortData other)
        {
            sortState = other.sortState;
            hasPlayer = other.hasPlayer;
            leftTeam = other.leftTeam;
            rightTeam = other.rightTeam;
            leftIsPlayer = other.leftIsPlayer;
            rightIsPlayer = other.rightIsPlayer;
        }

        public void SwapTeams()
        {
            (leftTeam, rightTeam) = (rightTeam, leftTeam);
            (leftIsPlayer, rightIsPlayer) = (rightIsPlayer, leftIsPlayer);
        }

        /// <summary>
        /// An empty id never matches, so two cleared entries do not count as sharing a team.
        /// </summary>
        public bool HasTeam(string? id) => !string.IsNullOrEmpty(id) && (leftTeam == id || rightTeam == id);

        public bool SharesTeamWith(PtMatchSortData other) => HasTeam(other.leftTeam) || HasTeam(other.rightTeam);

        /// <summary>
        /// Leaves sortState alone; callers that free an entry set it to unsorted themselves.
        /// </summary>
        public void ClearTeams()
        {
            leftTeam = rightTeam = "";
            hasPlayer = leftIsPlayer = rightIsPlayer = false;
        }

        public void SetHasPlayer(string?[]? playerTeamIds)
        {
            hasPlayer = leftIsPlayer = rightIsPlayer = false;
            if (playerTeamIds == null) return;
            foreach (var id in playerTeamIds)
            {
                if (string.IsNullOrEmpty(id)) continue;
                if (leftTeam == id) { leftIsPlayer = true; hasPlayer = true; }
                if (rightTeam == id) { rightIsPlayer = true; hasPlayer = true; }
            }
        }
    }

    const int maxLegBuilds = 20;

    public static List<PtMatchSortData>? possible;
    public static PtMatchSortData? swapBuffer;

    /// <summary>
    /// Returns false for missing arguments, for types other than league and cup, and when the draw
    /// fails. Infos may already be partly written by then, so a false result means their contents
    /// can't be relied on.
    /// </summary>
    public static bool CreateMatches(PtTournament.tournamentTypes type, string?[]? teamIds, string?[]? playerTeamIds,
        PtTournamentSettings? settings, PtTournamentMatchInfo[]? matchInfos)
    {
        if (teamIds == null || settings == null || matchInfos == null) return false;
        if (type != PtTournament.tournamentTypes.logTournament && type != PtTournament.tournamentTypes.singleElimination)
            return false;

        swapBuffer = new PtMatchSortData();
        possible = new List<PtMatchSortData>();
        // Taking j above i lists each pair once: four teams give 6 pairings, the size of one leg.
        for (int i = 0; i < teamIds.Length; i++)
            for (int j = i + 1; j < teamIds.Length; j++)
            {
                var p = new PtMatchSortData { leftTeam = teamIds[i] ?? "", rightTeam = teamIds[j] ?? "" };
                p.SetHasPlayer(playerTeamIds);
                possible.Add(p);
            }

        try
        {
            return type == PtTournament.tournamentTypes.logTournament
                ? CreateLeague(playerTeamIds, settings, matchInfos, possible)
                : CreateCup(teamIds, playerTeamIds, settings, matchInfos);
        }
        finally
        {
            // Cleared in finally so that the working lists do not outlive the call, even if the
            // build throws.
            possible = null;
            swapBuffer = null;
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        possible = null;
        swapBuffer = null;
    }

    // ---------------------------------------------------------------- league

    static bool CreateLeague(string?[]? playerTeamIds, PtTournamentSettings settings, PtTournamentMatchInfo[] matchInfos,
        List<PtMatchSortData> pairings)
    {
        int legs = Math.Max(0, settings.numFaceEachOther);
        int legSize = settings.minMatches;
        int perRound = settings.matchesPerRound;
        if (legSize <= 0 || perRound <= 0) return false;

        // Blank entries are created up front because the leg builders write to fixed slots by
        // index. Eight teams over two legs get 56 slots, with the second leg starting at slot 28.
        var dest = new List<PtMatchSortData>(legs * legSize);
        for (int i = 0; i < legs * legSize; i++) dest.Add(new PtMatchSortData());

        bool ok = true;
        for (int leg = 0; leg < legs; leg++)
        {
            int first = leg * legSize;
            bool built = false;
            for (int attempt = 0; attempt < maxLegBuilds && !built; attempt++)
            {
                built = BuildLeg(pairings, dest, first, settings);
                if (!built)
                    for (int i = first; i < first + legSize; i++)
                    {
                        // A failed attempt leaves its opener and finished rounds behind; without
                        // this they would be taken as already placed by the next attempt.
                        dest[i].sortState = sortStates.unsorted;
                        dest[i].ClearTeams();
                    }
            }
            // The greedy build dead-ends more often the bigger the league; a rotation table
            // drawn afresh always fits, so every size starts.
            if (!built) built = BuildLegByRotation(pairings, dest, first, settings);
            // The remaining legs are still built and written out, but the caller learns that the
            // league is incomplete.
            if (!built) ok = false;
        }

        // Fixture order has to be final before sides are chosen, as AlternateSides counts home and
        // away runs along this list. The states are cleared in between because it reuses them.
        OpenRounds(dest, perRound);
        foreach (var e in dest) e.sortState = sortStates.unsorted;
        AlternateSides(dest, perRound, playerTeamIds);

        // InitSettings counts one match more than the legs hold, so in an array of that size the
        // last entry, the final, stays untouched.
        int n = Math.Min(dest.Count, matchInfos.Length);
        for (int i = 0; i < n; i++)
        {
            var e = dest[i];
            var info = matchInfos[i];
            info.teamId[0] = e.leftTeam;
            info.teamId[1] = e.rightTeam;
            info.isPlayer[0] = e.leftIsPlayer;
            info.isPlayer[1] = e.rightIsPlayer;
        }
        return ok;
    }

    static bool BuildLeg(List<PtMatchSortData> pairings, List<PtMatchSortData> dest, int first, PtTournamentSettings settings)
    {
        // The list is new but its elements are the shared pairings, so their states from an
        // earlier leg or attempt must be reset after the shuffle.
        var shuffled = new List<PtMatchSortData>(pairings);
        ZrUtils.Shuffle(shuffled);
        foreach (var p in shuffled) p.sortState = sortStates.unsorted;

        // The leg opens with a fixture of a human team.
        int count = shuffled.Count;
        PtMatchSortData? opener = null;
        // Random draws may hit the same pairing again, so after count misses the scan below
        // settles it. Without a human pairing the leg can't be built at all.
        for (int i = 0; i < count && opener == null; i++)
        {
            var p = shuffled[Rng.Range(0, count)];
            if (p.hasPlayer) opener = p;
        }
        if (opener == null)
            foreach (var p in shuffled)
                if (p.hasPlayer) { opener = p; break; }
        if (opener == null) return false;
        // Marked before the copy, so the scheduled entry is sorted as well and FillRound works
        // around it.
        opener.sortState = sortStates.sorted;
        dest[first].CopyFrom(opener);

        int perRound = settings.matchesPerRound;
        for (int r = 0; r < settings.minRounds; r++)
        {
            // With one fixture per round (two or three teams) the opener alone fills round 0.
            if (FirstUnsorted(dest, first + r * perRound, perRound) == null) continue;
            // Pairings before this one are all used up, so the search for the round can begin
            // here.
            int start = shuffled.FindIndex(p => p.sortState == sortStates.unsorted);
            if (start < 0) return false;
            if (!FillRound(shuffled, dest, first + r * perRound, perRound, start)) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds a leg with the circle method over a shuffled team order: one team stays put, the
    /// others rotate, an odd count gets a rest slot. The leg still opens with a human team's fixture.
    /// </summary>
    static bool BuildLegByRotation(List<PtMatchSortData> pairings, List<PtMatchSortData> dest, int first, PtTournamentSettings settings)
    {
        var teams = new List<string>();
        PtMatchSortData? opener = null;
        foreach (var p in pairings)
        {
            if (!teams.Contains(p.leftTeam)) teams.Add(p.leftTeam);
            if (!teams.Contains(p.rightTeam)) teams.Add(p.rightTeam);
            if (opener == null && p.hasPlayer) opener = p;
        }
        if (opener == null) return false;
        ZrUtils.Shuffle(teams);
        // The human team takes the fixed seat so that its fixture can open round 0.
        string human = opener.leftIsPlayer ? opener.leftTeam : opener.rightTeam;
        teams.Remove(human);
        teams.Insert(0, human);
        int realTeams = teams.Count;
        // The rest seat starts beside the fixed one, so the human team plays in round 0.
        if (teams.Count % 2 == 1) teams.Insert(1, "");

        int seats = teams.Count;
        int perRound = settings.matchesPerRound;
        int rounds = settings.minRounds;
        // Eight teams need 7 rounds of 4; five teams get six seats, 5 rounds and 2 fixtures each.
        // If repeated ids leave fewer distinct teams than the settings assume, the table would not
        // fit the leg's slots, so it is refused.
        if (seats - 1 != rounds || realTeams / 2 != perRound) return false;

        // The fixed team meets the end of the ring and the others pair up from the outside in.
        // With A fixed and ring B, C, D the rounds are A-D and B-C, then A-C and D-B, then A-B and
        // C-D, so each pair meets once.
        var ring = new List<string>(teams.GetRange(1, seats - 1));
        for (int r = 0; r < rounds; r++)
        {
            int slot = first + r * perRound;
            for (int k = 0; k < seats / 2; k++)
            {
                string a = k == 0 ? teams[0] : ring[k - 1];
                string b = ring[seats - 2 - k];
                // The team drawn against the rest seat sits out; slot does not advance, so the
                // round's fixtures stay contiguous.
                if (a.Length == 0 || b.Length == 0) continue;
                var pairing = pairings.Find(p => (p.leftTeam == a && p.rightTeam == b) || (p.leftTeam == b && p.rightTeam == a));
                if (pairing == null) return false;
                dest[slot].CopyFrom(pairing);
                dest[slot].sortState = sortStates.sorted;
                slot++;
            }
            // Rotate every seat but the fixed one.
            string last = ring[^1];
            ring.RemoveAt(ring.Count - 1);
            ring.Insert(0, last);
        }
        return true;
    }

    /// <summary>
    /// Fills the open slots of one round so that no team appears twice. Each attempt walks the
    /// pairings once from s and takes whatever fits; it never revises a choice, but a failed
    /// attempt is undone and the next begins one pairing later. On success the choices become
    /// sorted, on failure the round is as it was before.
    /// </summary>
    static bool FillRound(List<PtMatchSortData> shuffled, List<PtMatchSortData> dest, int roundFirst, int perRound, int start)
    {
        // Teams are looked up by index: a big league walks its pairings many times per round.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        int TeamIndex(string team)
        {
            if (string.IsNullOrEmpty(team)) return -1;
            // Numbers are handed out in order of first sight: 0, 1, 2 and so on.
            if (!index.TryGetValue(team, out int i)) index[team] = i = index.Count;
            return i;
        }
        var left = new int[shuffled.Count];
        var right = new int[shuffled.Count];
        for (int i = 0; i < shuffled.Count; i++)
        {
            left[i] = TeamIndex(shuffled[i].leftTeam);
            right[i] = TeamIndex(shuffled[i].rightTeam);
        }
        // Teams already fixed in this round, such as those of the leg's opener, are blocked in
        // each attempt.
        var placedBefore = new List<int>();
        for (int k = roundFirst; k < roundFirst + perRound; k++)
            if (dest[k].sortState != sortStates.unsorted)
            {
                placedBefore.Add(TeamIndex(dest[k].leftTeam));
                placedBefore.Add(TeamIndex(dest[k].rightTeam));
            }
        // Must be sized after the last TeamIndex call, since each new team makes the index grow.
        var inRound = new bool[index.Count];
        bool InRound(int team) => team >= 0 && inRound[team];

        for (int s = start; s < shuffled.Count; s++)
        {
            Array.Clear(inRound);
            foreach (int t in placedBefore)
                if (t >= 0) inRound[t] = true;
            for (int i = s; i < shuffled.Count; i++)
            {
                var p = shuffled[i];
                if (p.sortState == sortStates.sorted || InRound(left[i]) || InRound(right[i])) continue;
                var entry = FirstUnsorted(dest, roundFirst, perRound);
                if (entry == null) break;
                entry.CopyFrom(p);
                entry.sortState = sortStates.temp;
                p.sortState = sortStates.temp;
                if (left[i] >= 0) inRound[left[i]] = true;
                if (right[i] >= 0) inRound[right[i]] = true;
                if (FirstUnsorted(dest, roundFirst, perRound) == null)
                {
                    foreach (var q in shuffled)
                        if (q.sortState == sortStates.temp) q.sortState = sortStates.sorted;
                    for (int k = roundFirst; k < roundFirst + perRound; k++)
                        if (dest[k].sortState == sortStates.temp) dest[k].sortState = sortStates.sorted;
                    return true;
                }
            }
            // Dead end: undo this attempt and start one pairing further on.
            foreach (var q in shuffled)
                if (q.sortState == sortStates.temp) q.sortState = sortStates.unsorted;
            for (int k = roundFirst; k < roundFirst + perRound; k++)
                if (dest[k].sortState == sortStates.temp)
                {
                    dest[k].sortState = sortStates.unsorted;
                    dest[k].ClearTeams();
                }
        }
        return false;
    }

    /// <summary>
    /// Returns the scheduled entry itself, so what a caller copies into it lands in the fixture
    /// list.
    /// </summary>
    static PtMatchSortData? FirstUnsorted(List<PtMatchSortData> dest, int roundFirst, int perRound)
    {
        for (int k = roundFirst; k < roundFirst + perRound; k++)
            if (dest[k].sortState == sortStates.unsorted) return dest[k];
        return null;
    }

    /// <summary>Keeps a team from playing the last fixture of one round and the first of the next.</summary>
    static void OpenRounds(List<PtMatchSortData> dest, int perRound)
    {
        // Swaps stay inside a round, so no team can end up in it twice, and round 0 keeps its
        // human opener. If each fixture of the round shares a team with the one before, the order
        // stays: after A-B, a round of A-C and B-D has nothing to offer.
        int rounds = dest.Count / perRound;
        for (int r = 1; r < rounds; r++)
        {
            int first = r * perRound;
            var before = dest[first - 1];
            if (!dest[first].SharesTeamWith(before)) continue;
            for (int k = first + 1; k < first + perRound; k++)
            {
                if (dest[k].SharesTeamWith(before)) continue;
                var buffer = swapBuffer ??= new PtMatchSortData();
                buffer.CopyFrom(dest[first]);
                dest[first].CopyFrom(dest[k]);
                dest[k].CopyFrom(buffer);
                break;
            }
        }
    }

    /// <summary>Orders the two sides of every fixture so that teams alternate between home and away.</summary>
    static void AlternateSides(List<PtMatchSortData> dest, int perRound, string?[]? playerTeamIds)
    {
        if (dest.Count == 0) return;
        // The pivot is settled first through all rounds, so that a human team gets strict
        // alternation and the other fixtures adapt to it.
        var pivot = PivotTeam(dest[0], playerTeamIds);
        int rounds = dest.Count / perRound;
        for (int r = 0; r < rounds; r++)
        {
            int first = r * perRound;
            if (r == 0)
            {
                dest[0].sortState = sortStates.sorted;
                continue;
            }
            if (string.IsNullOrEmpty(pivot)) continue;
            // Goes through the rounds in order, so the pivot's earlier sides are already decided
            // when its run is counted. If it was last on the left and is on the left again, the
            // sides are swapped, and likewise for the right.
            for (int k = first; k < first + perRound; k++)
            {
                var e = dest[k];
                if (!e.HasTeam(pivot)) continue;
                var (left, right) = Streak(dest, k, pivot);
                bool onLeft = e.leftTeam == pivot;
                if ((onLeft && left > 0) || (!onLeft && right > 0)) e.SwapTeams();
                e.sortState = sortStates.sorted;
                break;
            }
        }

        // Settles the remaining fixtures from first to last, as each decision depends on the sides
        // chosen before it.
        for (int k = 0; k < dest.Count; k++)
        {
            var e = dest[k];
            if (e.sortState != sortStates.unsorted) continue;
            var (ll, lr) = Streak(dest, k, e.leftTeam);
            var (rl, rr) = Streak(dest, k, e.rightTeam);
            bool swap;
            // If both teams would repeat their side, swapping helps both. If one would, the swap
            // is made when its run is longer than the run the opponent would then extend: two
            // lefts in a row against one left swaps, one against one stays.
            if (ll > 0 && rr > 0) swap = true;
            else if (ll > 0) swap = ll > rl;
            else if (rr > 0) swap = rr > lr;
            else swap = false;
            if (swap) e.SwapTeams();
            e.sortState = sortStates.sorted;
        }
    }

    /// <summary>
    /// Prefers a human team in the opening fixture, its left side before its right. Otherwise the
    /// first listed player team is used, or null if there is none.
    /// </summary>
    static string? PivotTeam(PtMatchSortData first, string?[]? playerTeamIds)
    {
        if (playerTeamIds != null)
        {
            foreach (var side in new[] { first.leftTeam, first.rightTeam })
                foreach (var id in playerTeamIds)
                    if (!string.IsNullOrEmpty(id) && side == id) return id;
        }
        return playerTeamIds != null && playerTeamIds.Length > 0 ? playerTeamIds[0] : null;
    }

    /// <summary>How often the team played on one side in a row before fixture <paramref name="before"/>: (left, right), one of them 0.</summary>
    static (int left, int right) Streak(List<PtMatchSortData> dest, int before, string team)
    {
        int left = 0, right = 0;
        // Walks back from the fixture and stops at the first change of side; fixtures without the
        // team do not break a run. Left, left, then right going back gives (2, 0).
        for (int k = before - 1; k >= 0; k--)
        {
            var e = dest[k];
            if (!e.HasTeam(team)) continue;
            if (e.leftTeam == team)
            {
                if (right > 0) break;
                left++;
            }
            else
            {
                if (left > 0) break;
                right++;
            }
        }
        return (left, right);
    }

    // ---------------------------------------------------------------- cup

    static bool CreateCup(string?[] teamIds, string?[]? playerTeamIds, PtTournamentSettings settings, PtTournamentMatchInfo[] matchInfos)
    {
        // Teams are blanked out of this copy as they are placed, so the caller's array stays as it
        // is.
        var pool = new string?[teamIds.Length];
        Array.Copy(teamIds, pool, teamIds.Length);

        bool twoHumans = playerTeamIds != null && playerTeamIds.Length == 2 && !string.IsNullOrEmpty(playerTeamIds[1]);
        bool samePair = false, sameMatch = false;
        if (twoHumans)
        {
            // Chances are percentages, and sharing a match requires sharing the pair of fixtures
            // first. With a group chance of 50 and a match chance of 20, draws of 30 and 10 put
            // both humans in one match, while 30 and 60 put them in neighbouring fixtures.
            float a = Rng.Range(0f, 100f);
            float b = Rng.Range(0f, 100f);
            samePair = a < settings.humansInSameGroupChance;
            sameMatch = samePair && b < settings.humansInSameMatchChance;
        }

        string? first = null, other = null;
        if (twoHumans)
        {
            int h = Rng.Range(0, 2);
            first = playerTeamIds![h];
            other = playerTeamIds[1 - h];
        }
        else if (playerTeamIds != null && playerTeamIds.Length > 0)
            first = playerTeamIds[0];
        Take(pool, first);
        // With no second human there is nobody to hold back, so the loop below draws freely.
        bool otherPlaced = other == null;

        int fixtures = Math.Min(settings.matchesInFirstRound, matchInfos.Length);
        if (fixtures <= 0 || string.IsNullOrEmpty(first)) return false;

        string? right;
        if (sameMatch)
        {
            right = other;
            otherPlaced = true;
        }
        else right = RandomPoolTeam(pool, other);
        if (!SetFixture(matchInfos[0], first, right, pool, playerTeamIds)) return false;

        int pairs = settings.groupsInFirstRound;
        for (int k = 1; k < fixtures; k++)
        {
            // Two neighbouring fixtures form a pair whose winners meet next. The second human
            // joins fixture 1 if the pair is shared, otherwise the first fixture of the last pair,
            // and is kept out of the draws until then. With 16 teams that is fixture 6, whose path
            // meets that of fixture 0 only in match 14, the final.
            int g = k / 2;
            string? left;
            if (k == 1 && samePair && !otherPlaced)
            {
                left = other; otherPlaced = true;
                Take(pool, left);
                right = RandomPoolTeam(pool, null);
            }
            else if (g == pairs - 1 && !otherPlaced)
            {
                left = other; otherPlaced = true;
                Take(pool, left);
                right = RandomPoolTeam(pool, null);
            }
            else if (g < pairs - 1 && !otherPlaced)
            {
                left = RandomPoolTeam(pool, other);
                Take(pool, left);
                right = RandomPoolTeam(pool, other);
            }
            else
            {
                left = RandomPoolTeam(pool, null);
                // The left team leaves the pool before the right one is drawn, so a team is not
                // drawn against itself.
                Take(pool, left);
                right = RandomPoolTeam(pool, null);
            }
            if (!SetFixture(matchInfos[k], left, right, pool, playerTeamIds)) return false;
        }
        return true;
    }

    static bool SetFixture(PtTournamentMatchInfo info, string? left, string? right, string?[] pool, string?[]? playerTeamIds)
    {
        // Checked before anything is changed, so an exhausted pool, which yields null, leaves this
        // info unwritten.
        if (string.IsNullOrEmpty(left) || string.IsNullOrEmpty(right)) return false;
        Take(pool, left);
        Take(pool, right);
        info.teamId[0] = left;
        info.teamId[1] = right;
        info.isPlayer[0] = IsOneOf(left, playerTeamIds);
        info.isPlayer[1] = IsOneOf(right, playerTeamIds);
        return true;
    }

    static bool IsOneOf(string id, string?[]? ids) => ids != null && Array.IndexOf(ids, id) >= 0;

    static void Take(string?[] pool, string? id)
    {
        // Without this an empty id would match a slot that is already blank.
        if (string.IsNullOrEmpty(id)) return;
        int i = Array.IndexOf(pool, id);
        if (i >= 0) pool[i] = "";
    }

    static string? RandomPoolTeam(string?[] pool, string? exclude)
    {
        // Random tries can keep hitting blank slots, so after as many tries as the pool has slots
        // the first eligible team is taken. Null therefore means that none is left. The team stays
        // in the pool until the caller takes it out.
        for (int i = 0; i < pool.Length; i++)
        {
            var id = pool[Rng.Range(0, pool.Length)];
            if (!string.IsNullOrEmpty(id) && id != exclude) return id;
        }
        foreach (var id in pool)
            if (!string.IsNullOrEmpty(id) && id != exclude) return id;
        return null;
    }
}
