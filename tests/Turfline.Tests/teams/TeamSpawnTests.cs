/*
 * Checks how teams fill a formation from small template squads, reuse pooled footballers and
 * choose formations and difficulty at kick-off, and how the formation catalogue answers lookups.
 * The spawning tests build a squad first and hand it over in TeamKit's team callback, which runs
 * before the match enters play. SetFormation then fills team.players, and the assertions compare
 * that list with the formation's entries and the pool. The catalogue tests need no match: they
 * build a manager or a single entry by hand.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Teams;

/// <summary>Spawning a squad to fit a formation, reusing the pool, and the formation catalogue itself.</summary>
public sealed class TeamSpawnTests : EngineTest
{
    const PtPlayer.positions gk = PtPlayer.positions.goalkeeper, df = PtPlayer.positions.defender,
        mf = PtPlayer.positions.midfielder, fw = PtPlayer.positions.forward;

    /// <summary>
    /// Six templates serve shapes of up to eleven, so one template has to be spawned for several
    /// places: the four defenders of a 442 can be matched by D1 and D2 alone.
    /// </summary>
    static PtPlayer?[] FullSquad() => TeamKit.Squad(("G", new[] { gk }), ("D1", new[] { df }), ("D2", new[] { df }),
        ("M1", new[] { mf }), ("M2", new[] { mf }), ("F1", new[] { fw }));

    /// <summary>
    /// Call this after building a TeamKit, which loads the pitch that carries the catalogue. An
    /// unknown id gives null, which the operator here hides from the compiler but not from the
    /// caller.
    /// </summary>
    static PtFormation Formation(string id) => PtFormationManager.Instance!.GetFormation(id)!;

    [Theory]
    [InlineData(11, 4, 4, 2)]
    [InlineData(7, 2, 2, 2)]    // only the first seven entries count: keeper, forward, defender, midfielder, ...
    public void AFormationSpawnsOneKeeperAndItsLinesOverItsFirstEntries(int perSide, int defenders, int midfielders, int forwards)
    {
        var squad = FullSquad();
        var k = new TeamKit(host, t => t.playerTemplates = squad);
        // The override must be in place before SetFormation, which spawns to this number. With 7
        // the list holds 1 keeper and 2 + 2 + 2 others.
        k.field.overrideNumPlayersPerSide = true;
        k.field.numPlayersPerSide = perSide;

        var team = k.left;
        team.SetFormation(Formation("442"));
        Assert.Equal(perSide, team.players!.Count);
        Assert.Equal(1, TeamKit.Count(team, gk));
        Assert.Equal(defenders, TeamKit.Count(team, df));
        Assert.Equal(midfielders, TeamKit.Count(team, mf));
        Assert.Equal(forwards, TeamKit.Count(team, fw));
        Assert.Same(team.goalKeeper, team.players.Single(p => p.position == gk));

        // Every footballer stands on its own entry of its position, and knows its place in the list.
        var entries = team.formation!.players;
        // As many distinct entry indices as footballers means no two of them share an entry.
        Assert.Equal(perSide, team.players.Select(p => p.formationIndex).Distinct().Count());
        for (int i = 0; i < team.players.Count; i++)
        {
            var p = team.players[i];
            Assert.Equal(i, p.index);
            Assert.Equal(p.position, entries[p.formationIndex]!.position);
            // The link runs both ways: footballer i names an entry through formationIndex, and
            // that entry's linkedToPlayer must lead back to i.
            Assert.Equal(i, entries[p.formationIndex]!.linkedToPlayer);
        }
    }

    [Fact]
    public void ASquadWithoutDefendersFillsTheBackLineWithForwardsAndMidfielders()
    {
        var squad = TeamKit.Squad(("G", new[] { gk }), ("M", new[] { mf }), ("F", new[] { fw }));
        var k = new TeamKit(host, t => t.playerTemplates = squad);
        k.left.SetFormation(Formation("442"));
        Assert.Equal(11, k.left.players!.Count);
        Assert.Equal(0, TeamKit.Count(k.left, df));
        // A 442 asks for four midfielders and two forwards itself, and its four defender places go
        // to the same two templates. How those split is left open, so these are lower bounds.
        Assert.True(TeamKit.Count(k.left, mf) >= 4 && TeamKit.Count(k.left, fw) >= 2);
    }

    [Fact]
    public void ASquadWithoutAKeeperMakesItsFirstFootballerTheKeeperAfterEveryRespawn()
    {
        var squad = TeamKit.Squad(("D", new[] { df }), ("M", new[] { mf, fw }));
        var k = new TeamKit(host, t => t.playerTemplates = squad);
        // Changing the shape and then returning to it makes the team hand out the keeper's role
        // anew each time. An earlier keeper who kept the position would break the Single check
        // below.
        foreach (var id in new[] { "442", "352", "442" })
        {
            k.left.SetFormation(Formation(id));
            var players = k.left.players!;
            Assert.Same(players[0], k.left.goalKeeper);
            Assert.Equal(gk, players[0].position);
            Assert.Single(players, p => p.position == gk);
        }
    }

    [Fact]
    public void RespawningTheSameShapeReusesThePooledFootballers()
    {
        var squad = FullSquad();
        var k = new TeamKit(host, t => t.playerTemplates = squad);
        k.left.SetFormation(Formation("442"));
        // Inactive footballers are counted too, so parked ones are included and an unchanged total
        // after the second SetFormation means no extra footballer was created.
        int objects = Engine.FindObjectsOfType<PtPlayer>(true).Count;

        // Footballers of the same template are interchangeable: the pool serves every place again.
        k.left.SetFormation(Formation("442"));
        Assert.Equal(11, k.left.players!.Count);
        Assert.Equal(objects, Engine.FindObjectsOfType<PtPlayer>(true).Count);
        Assert.All(k.left.players, p => Assert.True(p.SceneObject.ActiveSelf));

        // A shape with fewer midfielders parks the extra one, inactive, under the pool.
        k.left.SetFormation(Formation("4231"));
        k.left.SetFormation(Formation("532"));
        Assert.All(k.left.poolPlayers!, p =>
        {
            Assert.False(p.SceneObject.ActiveSelf);
            // The parent tells the two groups apart: parked footballers hang under the pool
            // holder, playing ones under the team itself.
            Assert.Same(k.left.poolHolder!.Transform, p.Transform.Parent);
        });
        Assert.All(k.left.players!, p => Assert.Same(k.left.Transform, p.Transform.Parent));
    }

    [Fact]
    public void APersonsStoredFormationIsLookedUpIgnoringCaseAndAnUnknownOneFallsBackToRandom()
    {
        var squad = FullSquad();
        var k = new TeamKit(host, t =>
        {
            t.playerTemplates = squad;
            t.userControlIndex = t.id == "Left" ? 0 : 1;
        }, m => m.setup = new MatchSetup { Formation1 = "BACK5", Formation2 = "nonsense" });
        var manager = PtFormationManager.Instance!;
        // The setup stores BACK5 while the catalogue now holds back5, so only a lookup that
        // ignores case can find it. The renaming has to come before the first kick-off call below,
        // which does the lookup.
        manager.formations[4]!.id = "back5";

        k.left.SetFormationAtKickOff(true);
        k.right.SetFormationAtKickOff(true);
        Assert.Equal("back5", k.left.formation!.id);
        // The fallback is random, so the test asks just for some formation.
        Assert.NotNull(k.right.formation);

        // People keep their formation at later kick-offs.
        k.left.SetFormationAtKickOff(false);
        Assert.Equal("back5", k.left.formation!.id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AComputerTeamChangesFormationAtALaterKickOffOnlyWhenItsSkillsAllowIt(bool allowed)
    {
        var squad = FullSquad();
        var k = new TeamKit(host, t =>
        {
            t.playerTemplates = squad;
            t.SceneObject.AddComponent<PtTeamSkills>().ai.canChangeFormationAtKickOff = allowed;
        });
        Assert.NotNull(k.left.skills);
        for (int i = 0; i < 5; i++)
        {
            // Read again in each round, because the comparison is with the formation just before
            // this kick-off and not with the first one. When changes are allowed each round must
            // differ, so a draw that could repeat the current shape would probably show up within
            // five rounds.
            var before = k.left.formation!;
            k.left.SetFormationAtKickOff(false);
            Assert.Equal(allowed, before != k.left.formation);
            Assert.Equal(11, k.left.players!.Count);
        }
    }

    [Theory]
    [InlineData(PtMatch.matchTypes.friendly, -1, -1, 2, true)]      // spectated: each side draws 0..2 on its own
    [InlineData(PtMatch.matchTypes.friendly, 0, -1, 2, false)]      // a person plays: both at the match's level
    [InlineData(PtMatch.matchTypes.tournament, 0, -1, 2, false)]    // the computer side has no statistics record: 0
    public void TheTeamsDifficultyFollowsTheMatchKind(PtMatch.matchTypes type, int leftUser, int rightUser, int matchDifficulty,
        bool drawn)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            // Reseeding before each match makes the draws repeatable. Eight seeds with two teams
            // each give sixteen levels to look at.
            StaticState.ResetAll(seed);
            var k = new TeamKit(host, t => t.userControlIndex = t.id == "Left" ? leftUser : rightUser, m =>
            {
                m.matchType = type;
                m.difficulty = matchDifficulty;
                new SceneObject("Input").AddComponent<PtMatchInputManager>();
            });
            foreach (var team in new[] { k.left, k.right })
            {
                // In the tournament row the left side is a person and expects the match's 2, while
                // the right side is a computer and expects 0. In a friendly both sides expect 2.
                // The value is not used when levels are drawn.
                int expected = team.IsUserControlled || type == PtMatch.matchTypes.friendly ? matchDifficulty : 0;
                if (drawn) Assert.InRange(team.difficulty, 0, matchDifficulty);
                else Assert.Equal(expected, team.difficulty);
                seen.Add(team.difficulty);
            }
        }
        // One level repeated sixteen times would pass the range check above, so at least two
        // different ones must have appeared.
        if (drawn) Assert.True(seen.Count > 1, "a spectated match draws its levels");
    }

    [Fact]
    public void RandomFormationsHonourTheExclusionAndYieldNullWhenNothingQualifies()
    {
        var root = new SceneObject("Catalogue");
        PtFormation Make(string id) => new SceneObject(id, root.Transform).AddComponent<PtFormation>().Also(f => f.id = id);
        var manager = root.AddComponent<PtFormationManager>();
        manager.formations = new PtFormation?[] { Make("Diamond"), Make("Flat"), null, Make("") };

        // Excluding Flat, whatever its case, leaves Diamond as the one valid answer. Twenty draws
        // give a wrongly included Flat or the null slot a chance to come up.
        for (int i = 0; i < 20; i++) Assert.Equal("Diamond", manager.GetRandomFormation("FLAT")!.id);
        Assert.Equal("Flat", manager.GetFormation("fLaT")!.id);
        Assert.Null(manager.GetFormation(""));
        Assert.Null(manager.GetFormation("Wide"));

        // With Diamond as the sole entry, excluding it leaves nothing to draw, and the result is
        // null instead of the excluded formation. An empty catalogue gives null even without an
        // exclusion.
        manager.formations = new PtFormation?[] { manager.formations[0] };
        Assert.Null(manager.GetRandomFormation("diamond"));
        manager.formations = Array.Empty<PtFormation?>();
        Assert.Null(manager.GetRandomFormation(null));
    }

    [Theory]
    [InlineData(-24.5f, -16f, 0f, 0f)]
    [InlineData(24.5f, 16f, 1f, 1f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(40f, -30f, 1f, 0f)]
    public void AnEntrysPicturePositionIsNormalisedAndClamped(float x, float z, float nx, float nz)
    {
        var entry = new SceneObject("Entry").AddComponent<PtFormationPlayer>();
        // The rows map x from -24.5 to 24.5 and z from -16 to 16 onto 0 to 1, with the centre at
        // 0.5. The last row lies outside both ranges, so 40 is held at 1 and -30 at 0.
        entry.Transform.LocalPosition = new Vector3(x, 0, z);
        entry.UpdateNormalisedPos();
        Assert.Equal(new Vector3(nx, 0, nz), entry.normalisedPos);
    }

    [Fact]
    public void KickOffFormationPositionsMirrorInXForTheTwoEnds()
    {
        var squad = FullSquad();
        var k = new TeamKit(host, t => t.playerTemplates = squad);
        var formation = Formation("433");
        k.left.SetFormation(formation);
        k.right.SetFormation(formation);
        host.RunFrame();   // new footballers take their sizes on their first frame

        foreach (var p in k.left.players!)
        {
            // Both teams use the same formation, so equal entry indices pair each footballer with
            // its counterpart at the other end.
            var mirror = k.right.players!.Single(q => q.formationIndex == p.formationIndex);
            Assert.True(k.left.TryGetFormationPosition(p, true, 0, out var l, out _));
            Assert.True(k.right.TryGetFormationPosition(mirror, false, 0, out var r, out _));
            // Only x changes sign while z stays, which makes this a mirror image and not a half
            // turn: (-20, 5) on the left answers to (20, 5) on the right.
            Assert.Equal(-l.X, r.X, 3);
            Assert.Equal(l.Z, r.Z, 3);
            // Between the keeper's line and just short of the halfway line.
            Assert.InRange(l.X, formation.minPos.X - 1e-3f, -p.personalSpaceRadius + 1e-3f);
        }
        var keeper = k.left.goalKeeper!;
        Assert.True(k.left.TryGetFormationPosition(keeper, true, 0, out var gkPos, out _));
        Assert.True(gkPos.X < -45f, "the keeper stands near its own goal line");
    }
}

static class ObjectExtensions
{
    /// <summary>
    /// Runs the action on the value and hands the same value back, so an object can be created and
    /// set up within one expression, as Make does above.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
