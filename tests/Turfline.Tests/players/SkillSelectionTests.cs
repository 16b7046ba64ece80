using System.Numerics;
using Turfline.Platform;
using W = Turfline.Players.PtPlayerSkills.whenToUseSkills;

namespace Turfline.Tests.Players;

public sealed class SkillSelectionTests : EngineTest
{
    /// <summary>
    /// All the sets go on one scene object, and the array keeps the order given, so the chosen
    /// index and the scores in Cases refer to positions in this list.
    /// </summary>
    static PtPlayerSkills[] Sets(params (W rule, int difficulty)[] sets)
    {
        var obj = new SceneObject("Skills");
        var result = new PtPlayerSkills[sets.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            result[i] = obj.AddComponent<PtPlayerSkills>();
            result[i].whenToUseSkill = sets[i].rule;
            result[i].useForDifficulty = sets[i].difficulty;
        }
        return result;
    }

    /// <summary>
    /// The rows show the scale: wrong side 0, default 1, right side at any difficulty 2, exact
    /// difficulty 1000. A computer set for a harder match scores 0, so at difficulty 1 the default
    /// beats the set for 2. When the match is harder than every set, the hardest set wins, and the
    /// scores depend on order: the set for difficulty 1 gets 7 after the one for 0, but 4 after the
    /// one for 2.
    /// </summary>
    public static TheoryData<(W, int)[], bool, int, int, int[]> Cases => new()
    {
        // sets, human team, match difficulty, chosen index, scores
        { new[] { (W.asDefault, 0), (W.computerTeamForSpecificMatchDifficulty, 2) }, false, 2, 1, new[] { 1, 1000 } },
        { new[] { (W.asDefault, 0), (W.computerTeamForSpecificMatchDifficulty, 2) }, false, 1, 0, new[] { 1, 0 } },
        { new[] { (W.computerTeamForSpecificMatchDifficulty, 0), (W.computerTeamForSpecificMatchDifficulty, 1), (W.computerTeamForSpecificMatchDifficulty, 2) }, false, 3, 2, new[] { 6, 7, 8 } },
        { new[] { (W.computerTeamForSpecificMatchDifficulty, 2), (W.computerTeamForSpecificMatchDifficulty, 1), (W.computerTeamForSpecificMatchDifficulty, 0) }, false, 3, 0, new[] { 8, 4, 4 } },
        { new[] { (W.asDefault, 0), (W.humanTeamAndAnyMatchDifficulty, 0), (W.computerTeamAndAnyMatchDifficulty, 0) }, true, 0, 1, new[] { 1, 2, 0 } },
        { new[] { (W.asDefault, 0), (W.humanTeamAndAnyMatchDifficulty, 0), (W.computerTeamAndAnyMatchDifficulty, 0) }, false, 0, 2, new[] { 1, 0, 2 } },
        { new[] { (W.humanTeamForSpecificMatchDifficulty, 1), (W.computerTeamForSpecificMatchDifficulty, 1) }, true, 1, 0, new[] { 1000, 0 } },
        { new[] { (W.computerTeamAndAnyMatchDifficulty, 0), (W.computerTeamAndAnyMatchDifficulty, 0) }, true, 0, 0, new[] { 0, 0 } },   // all zero: the first
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSetForTheSideAndDifficultyWins((W, int)[] sets, bool human, int difficulty, int chosen, int[] scores)
    {
        var candidates = Sets(sets);
        // Select writes searchScore into the candidates as it goes, so it has to run before the
        // scores are compared below. Same checks for the very component, not one with equal
        // values.
        Assert.Same(candidates[chosen], PtSkillSelection.Select(candidates, human, difficulty));
        Assert.Equal(scores, candidates.Select(c => c.searchScore));
    }

    [Fact]
    public void AFootballerWithoutSetsOfItsOwnUsesItsTeamsAndKeepsItsSetWhenThereAreNone()
    {
        var pitch = new OnThePitch(host);
        var bare = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        Assert.NotNull(bare.Skills);   // a default set to read
        Assert.Equal(6f, bare.Skills.runSpeed);

        var teamSet = pitch.home.SceneObject.AddComponent<PtPlayerSkills>();
        teamSet.runSpeed = 4;
        // The footballer had already settled on a set when it was added, so the choice is run
        // again now that the team has one.
        bare.SelectSkills();
        Assert.Same(teamSet, bare.Skills);
    }

    [Theory]
    [InlineData(false, 0, "computer easy")]
    [InlineData(false, 1, "computer medium")]
    [InlineData(false, 2, "computer hard")]
    [InlineData(false, 5, "computer hard")]
    [InlineData(true, 0, "person easy")]
    [InlineData(true, 2, "person hard")]
    public void TheAuthoredSetsFollowTheMatchDifficulty(bool human, int difficulty, string expected)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10), build: PtSkillPresets.AddFootballerSkills);
        // An index of 0 makes the side human and -1 leaves it to the computer. Both this and the
        // difficulty must be set before ResetMe, which chooses the set again. A difficulty of 5
        // lies above the hardest preset and still gives "computer hard".
        pitch.home.userControlIndex = human ? 0 : -1;
        pitch.home.difficulty = difficulty;
        p.ResetMe();
        Assert.Equal(expected, p.Skills.description);
    }

    [Fact]
    public void HarderComputerFootballersAreFasterAndSurer()
    {
        var sets = new PtPlayerSkills[3];
        var obj = new SceneObject("Levels");
        for (int d = 0; d < 3; d++)
        {
            sets[d] = obj.AddComponent<PtPlayerSkills>();
            PtSkillPresets.ApplyComputerLevel(sets[d], d);
        }
        // Starts at 1 so that each level has an easier one at d - 1 to be compared with.
        for (int d = 1; d < 3; d++)
        {
            Assert.True(sets[d].runSpeed > sets[d - 1].runSpeed);
            Assert.True(sets[d].turnSpeed > sets[d - 1].turnSpeed);
            Assert.True(sets[d].passBadChance < sets[d - 1].passBadChance);
            Assert.True(sets[d].ai.slideTackleSuccessChance > sets[d - 1].ai.slideTackleSuccessChance);
            Assert.True(sets[d].ai.chanceDiveSave > sets[d - 1].ai.chanceDiveSave);
            Assert.True(sets[d].sprintSpeed > sets[d].runSpeed);
        }
    }

    [Fact]
    public void TheTeamPicksItsOwnSetByTheSameRule()
    {
        var pitch = new OnThePitch(host);
        PtSkillPresets.AddTeamSkills(pitch.away.SceneObject);
        pitch.away.difficulty = 1;
        // The sets sit on the team's own scene object. No user index is set here, and the away
        // side is treated as computer-controlled, so difficulty 1 gives the medium set.
        var chosen = PtTeamSkills.SelectFor(pitch.away);
        Assert.Equal("computer medium", chosen!.description);
        Assert.Null(PtTeamSkills.SelectFor(null));
    }

    [Fact]
    public void AnInaccurateShotMissesByNoMoreThanItsRadius()
    {
        var s = new SceneObject("Wild").AddComponent<PtPlayerSkills>();
        s.shootBadChance = 100;
        s.shootAccuracyRadius = 2;
        s.passBadChance = 100;
        s.passAccuracyRadius = 5;
        var from = Vector3.Zero;
        // The pass is 3 long while its accuracy radius is 5, so the length is the tighter limit
        // and the pass check below uses 3. The shot's radius of 2 applies as it is.
        var to = new Vector3(3, 0, 0);
        bool missed = false;
        for (int i = 0; i < 50; i++)
        {
            var shot = s.AdjustShootPosition(from, to);
            Assert.InRange(Vector3.Distance(shot, to), 0f, 2f + 1e-4f);
            var pass = s.AdjustPassPosition(from, to);
            Assert.InRange(Vector3.Distance(pass, to), 0f, 3f + 1e-4f);   // never farther off than the pass is long
            Assert.Equal(0f, pass.Y);
            // One miss in 50 shots is enough, since the error is random and a single shot proves
            // little. With the chance at 0 the target must come back unchanged.
            missed |= shot != to;
        }
        Assert.True(missed);
        s.shootBadChance = 0;
        Assert.Equal(to, s.AdjustShootPosition(from, to));
    }
}
