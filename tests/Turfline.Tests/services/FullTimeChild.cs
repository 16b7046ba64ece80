using Turfline.Platform;
using Turfline.Tests.Match;
using Turfline.Tests.Tournaments;

namespace Turfline.Tests.Services;

/// <summary>A tournament final won by the person, played to full time on a real preference file.</summary>
static class FullTimeChild
{
    public static void Run(string prefsPath)
    {
        StaticState.ResetAll();
        Log.Sink = _ => { };
        Prefs.Use(new JsonFilePreferenceStore(prefsPath));
        var final = TournamentFinalWon(new HeadlessHost());
        PtSettings.SaveSettings();
        Console.Out.WriteLine("final");
        Console.Out.Flush();
        final.SetState(PtMatch.states.fullTime);
    }

    /// <summary>
    /// A league of two at its final, a team prize announced, and the final's match about to blow
    /// full time with the person's side (Team00) two goals up.
    /// </summary>
    public static PtMatch TournamentFinalWon(HeadlessHost host)
    {
        _ = new SceneObject("Reward Menu").AddComponent<RewardMenu>();
        TournamentWorld.Catalogue(2);
        TournamentWorld.Definition(PtTournament.tournamentTypes.logTournament, 2);
        PtTournament.StartNewTournament("t", new[] { "Team00" }, null);
        while (!PtTournament.IsFinalMatch) TournamentWorld.PlayCurrent();
        PtSettings.rewardItem = RewardItem.Team;
        PtSettings.rewardItemIndex = 4;

        var bare = new BareMatch(host);
        var info = PtTournament.GetMatchInfo(-1)!;
        var person = info.teamId[0] == "Team00" ? bare.left : bare.right;
        bare.left.id = info.teamId[0]!;
        bare.right.id = info.teamId[1]!;
        person.userControlIndex = 0;
        person.score = 2;
        bare.match.matchType = PtMatch.matchTypes.tournament;
        return bare.match;
    }
}
