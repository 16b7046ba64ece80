/*
 * Checks the national squads first as data and then as line-ups on the pitch. One theory takes
 * every id in the catalogue, registers that team's template and compares the loaded team and its
 * footballers with the catalogue entry. Another test looks for names shared between squads, and
 * the last launches a headless match and checks where both sides stand at kick-off.
 */
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

/// <summary>The authored national squads and a real match launched from them.</summary>
public sealed class TeamContentTests : EngineTest
{
    /// <summary>
    /// The rows come from the catalogue itself, so a team added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> TeamIds()
    {
        var data = new TheoryData<string>();
        foreach (var t in NationalTeams.All) data.Add(t.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(TeamIds))]
    public void EveryTeamTemplateCarriesElevenDistinctFootballersAndAKeeper(string id)
    {
        // Registration comes first because Load finds a template by the path it was registered
        // under.
        Assert.True(TeamContent.Register(id));
        var catalogue = NationalTeams.Find(id)!;
        var team = Templates.Load<PtTeam>(catalogue.TemplatePath);
        Assert.NotNull(team);
        Assert.Equal(id, team!.id);
        Assert.Equal(catalogue.name3Letters, team.name3Letters);
        Assert.Equal(catalogue.homeFieldId, team.homeFieldId);
        Assert.NotEmpty(team.SceneObject.GetComponents<PtTeamSkills>());

        var squad = team.playerTemplates;
        Assert.Equal(PtTeam.maxPlayers, squad.Length);
        Assert.All(squad, p => Assert.NotNull(p));
        Assert.Equal(11, squad.Select(p => p!.preferredName).Distinct().Count());
        // The negation covers both halves: the last name must not be blank, and the preferred name
        // must not contain '|'.
        Assert.All(squad, p => Assert.False(string.IsNullOrWhiteSpace(p!.lastName) || p.preferredName.Contains('|')));
        Assert.Equal(11, squad.Select(p => p!.jerseyNumber).Distinct().Count());
        Assert.Equal(11, squad.Select(p => p!.id).Distinct().Count());
        // Exactly one footballer may be able to keep goal, and that one wears number 1; the
        // outfield positions below need only one candidate each.
        Assert.Single(squad, p => p!.CanPlayPosition(PtPlayer.positions.goalkeeper));
        Assert.Equal(1, squad.Single(p => p!.CanPlayPosition(PtPlayer.positions.goalkeeper))!.jerseyNumber);
        foreach (var pos in new[] { PtPlayer.positions.defender, PtPlayer.positions.midfielder, PtPlayer.positions.forward })
            Assert.Contains(squad, p => p!.CanPlayPosition(pos));
        Assert.All(squad, p => Assert.NotEmpty(p!.SceneObject.GetComponents<PtPlayerSkills>()));
    }

    [Fact]
    public void NoInventedNameIsUsedByTwoTeams()
    {
        var names = TeamSquads.ById.Values.SelectMany(s => s.names).ToList();
        // A repeated name, in one squad or across two, makes the distinct count smaller than the
        // full count.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(NationalTeams.All.Count, TeamSquads.ById.Count);
    }

    [Fact]
    public void ASpectatedMatchLinesUpBothSquadsFromTheirTemplates()
    {
        var m = new HeadlessSession(host).Start().Launch(HeadlessSession.Setup("Teams/Brazil", "Teams/Ghana", 1));

        foreach (var team in new[] { m.leftTeam!, m.rightTeam! })
        {
            Assert.NotNull(team.formation);
            Assert.NotNull(team.skills);
            Assert.Equal(11, team.players!.Count);
            Assert.All(team.players, p => Assert.True(p.SceneObject.ActiveInHierarchy));
            Assert.True(m.field!.GetGoalArea(team).ContainsXZ(team.goalKeeper!.Transform.Position));
            var half = team == m.leftTeam ? m.field.LeftHalfArea : m.field.RightHalfArea;
            // The footballer on the ball and anyone within 1 m of the halfway line are exempt,
            // since a strict half check could fail them at kick-off.
            foreach (var p in team.players)
                if (p != m.ballPlayer && Math.Abs(p.Transform.Position.X) > 1f)
                    Assert.True(half.ContainsXZ(p.Transform.Position), $"{p.GetAnyName()} stands outside its half");
        }
        Assert.Same(m.kickoffTeam, m.ballPlayer!.team);
        // Catches lookups that only reported trouble in the log while the assertions above still
        // held.
        Assert.DoesNotContain(log, l => l.Contains("not found") || l.Contains("failed"));
    }
}
