/*
 * Checks that two sides can be told apart, by shirt under normal and colour-blind sight and by
 * crest. The shirt rule is tried on the pairings of the national teams and on sample colours, and
 * then on launched matches, where the mini-map colour and the board must show the kit it chose.
 * Crests are compared with each other in pairs.
 */
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

public sealed class KitClashTests : EngineTest
{
    /// <summary>
    /// One case per home side; the away sides are looped over inside the test, whose message names
    /// the pair and the vision.
    /// </summary>
    public static IEnumerable<object[]> Teams() => NationalTeams.All.Select(t => new object[] { t.id });

    // Every home side against every away side, under normal sight and the three colour blindnesses.
    [Theory]
    [MemberData(nameof(Teams))]
    public void EveryAwaySideWearsAShirtTheHomeSideCanBeToldFrom(string homeId)
    {
        var home = NationalTeams.Find(homeId)!;
        foreach (var away in NationalTeams.All)
        {
            if (away == home) continue;
            var second = TeamContent.SecondKit(away).shirt;
            // The second shirt is worn only when the rule asks for it, so both shirts are passed
            // in and the one really worn is measured below.
            var worn = PtKits.WearsSecondKit(home.homeShirt, away.homeShirt, second) ? second : away.homeShirt;
            // Walks the enum by value, so it relies on normal coming first and tritan last.
            for (var v = PtKits.visions.normal; v <= PtKits.visions.tritan; v++)
                Assert.True(PtKits.Distance(home.homeShirt, worn, v) >= PtKits.clashDistance,
                    $"{home.id} against {away.id} ({v}): {PtKits.Distance(home.homeShirt, worn, v):0.000}");
        }
    }

    [Theory]
    [InlineData("#C8102E", "#C60B1E", true)]    // two reds
    [InlineData("#C8102E", "#006847", true)]    // red and green: alike to red-green colour blindness
    [InlineData("#FEDD00", "#FFCD00", true)]    // two yellows
    [InlineData("#1F2F6B", "#FAFAFA", false)]   // navy and white
    [InlineData("#75AADB", "#1B2A4A", false)]   // sky blue and navy
    public void ShirtsClashWhenAnyEyeSeesThemAlike(string a, string b, bool clash)
    {
        Assert.Equal(clash, PtKits.Clash(Color.FromHex(a), Color.FromHex(b)));
    }

    [Theory]
    [InlineData("Portugal", "Spain", true)]
    [InlineData("Argentina", "Portugal", false)]
    public void TheAwaySideOfAMatchChangesIntoItsSecondKitAndTheBoardShowsIt(string homeId, string awayId, bool changes)
    {
        new HeadlessSession(host).Start().Launch(HeadlessSession.Setup(TeamContent.PathOf(homeId), TeamContent.PathOf(awayId), 1));
        host.RunSeconds(0.2f);

        var away = NationalTeams.Find(awayId)!;
        var shirt = changes ? away.awayShirt : away.homeShirt;
        var team = PtMatch.Instance!.teams[1]!;
        Assert.Equal(shirt, team.miniMapColour);
        var hud = PtHud.Instance!;
        // The away side can stand on either side of the board, so the kit and the crest are found
        // by comparing with leftTeam.
        Assert.Equal(shirt, (team == PtMatch.Instance.leftTeam ? hud.leftKit : hud.rightKit)!.color);
        // Holds only as long as Logo returns the same object for the same team and size.
        Assert.Same(TeamLogos.Logo(away, 48), (team == PtMatch.Instance.leftTeam ? hud.leftIcon : hud.rightIcon)!.sprite);
    }

    // Crests painted from look-alike kits (the red ones with white, the yellow ones with blue) must still differ.
    [Fact]
    public void EveryTeamsCrestCanBeToldFromEveryOther()
    {
        var logos = NationalTeams.All.Select(t => (t.id, logo: TeamLogos.Logo(t, 48))).ToArray();
        var alike = new List<string>();
        // j starts after i, so each pair is compared once and no crest with itself. Look-alikes
        // are collected, so a failure lists them together.
        for (int i = 0; i < logos.Length; i++)
            for (int j = i + 1; j < logos.Length; j++)
                if (TeamLogos.Alike(logos[i].logo, logos[j].logo)) alike.Add(logos[i].id + "/" + logos[j].id);
        Assert.Empty(alike);
    }
}
