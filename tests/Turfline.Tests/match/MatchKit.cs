using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>Launches headless matches on the real content: stand-in teams, the "green" pitch and a ball.</summary>
static class MatchKit
{
    public const string teamA = "Teams/Argentina", teamB = "Teams/Brazil";

    /// <summary>The run's persistent objects: settings store, catalogues and scene loader.</summary>
    public static void SpawnPersistentObjects()
    {
        Content.RegisterAll();
        Scenes.Register("Boot", () => AppContent.AddPersistentSpawner());
        Scenes.LoadImmediate("Boot");
    }
}

/// <summary>
/// A match wired by hand, without a launch or a pitch: two teams of a goalkeeper and a forward,
/// the left one kicking off. It has had its first frame (which resets the clock) and waits in
/// the results state for the test to put it where it wants.
/// </summary>
sealed class BareMatch
{
    public readonly PtMatch match;
    public readonly PtTeam left, right;
    public readonly PtPlayer leftKeeper, leftForward, rightKeeper, rightForward;

    public BareMatch(HeadlessHost host, float minutes = 1, bool needsWinner = false)
    {
        match = PtMatch.CreateMatch()!;
        left = Team("Left");
        right = Team("Right");
        match.PairTeams(left, right, PtInput.inputTypes.ai, PtInput.inputTypes.ai, firstPlaysLeft: true, kickoffSide: 0);
        leftKeeper = Player(left, PtPlayer.positions.goalkeeper);
        leftForward = Player(left, PtPlayer.positions.forward);
        rightKeeper = Player(right, PtPlayer.positions.goalkeeper);
        rightForward = Player(right, PtPlayer.positions.forward);

        match.duration = minutes;
        match.maxHalfTime = minutes * 30;
        match.needsWinner = needsWinner;

        match.SetState(PtMatch.states.matchResults);
        host.RunFrame();
    }

    static PtTeam Team(string id)
    {
        var team = new SceneObject(id).AddComponent<PtTeam>();
        team.id = id;
        return team;
    }

    static PtPlayer Player(PtTeam team, PtPlayer.positions position)
    {
        var player = new SceneObject(team.id + " " + position).AddComponent<PtPlayer>();
        player.Team = team;
        player.OtherTeam = team.otherTeam;
        player.Position = position;
        return player;
    }
}
