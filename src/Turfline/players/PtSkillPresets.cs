using Turfline.Platform;

namespace Turfline.Players;

/// <summary>
/// The game's authored skill sets. A footballer template gets a default set (what a person's
/// team plays with) and one computer set per difficulty, in rising order, so the selection rule
/// finds the exact level or the nearest easier one.
/// </summary>
public static class PtSkillPresets
{
    public const int easy = 0, medium = 1, hard = 2;
    public const int maxDifficulty = hard;

    /// <summary>Adds the default set and the three computer sets to a footballer's object.</summary>
    public static void AddFootballerSkills(SceneObject footballer)
    {
        var human = footballer.AddComponent<PtPlayerSkills>();
        human.description = "default";

        for (int d = easy; d <= maxDifficulty; d++)
        {
            var s = footballer.AddComponent<PtPlayerSkills>();
            s.whenToUseSkill = PtPlayerSkills.whenToUseSkills.computerTeamForSpecificMatchDifficulty;
            s.useForDifficulty = d;
            s.description = d == easy ? "computer easy" : d == medium ? "computer medium" : "computer hard";
            ApplyComputerLevel(s, d);
        }
        // At easy a person's side keeps the default set's pace and surety, but his shots are not
        // sure: about a third go astray by up to 3 m, so a run at goal does not score every time.
        var easyPerson = footballer.AddComponent<PtPlayerSkills>();
        easyPerson.whenToUseSkill = PtPlayerSkills.whenToUseSkills.humanTeamForSpecificMatchDifficulty;
        easyPerson.useForDifficulty = easy;
        easyPerson.description = "person easy";
        easyPerson.shootBadChance = 35;
        easyPerson.shootAccuracyRadius = 3;
        // From medium up a person's team-mates play as well as the computer's side and no better:
        // the person's own play is what has to win it.
        for (int d = medium; d <= maxDifficulty; d++)
        {
            var s = footballer.AddComponent<PtPlayerSkills>();
            s.whenToUseSkill = PtPlayerSkills.whenToUseSkills.humanTeamForSpecificMatchDifficulty;
            s.useForDifficulty = d;
            s.description = d == medium ? "person medium" : "person hard";
            ApplyComputerLevel(s, d);
        }
    }

    /// <summary>Adds the team's default set and one computer set per difficulty.</summary>
    public static void AddTeamSkills(SceneObject team)
    {
        var human = team.AddComponent<PtTeamSkills>();
        human.description = "default";
        for (int d = easy; d <= maxDifficulty; d++)
        {
            var s = team.AddComponent<PtTeamSkills>();
            s.whenToUseSkill = PtPlayerSkills.whenToUseSkills.computerTeamForSpecificMatchDifficulty;
            s.useForDifficulty = d;
            s.description = d == easy ? "computer easy" : d == medium ? "computer medium" : "computer hard";
            // An easy side waits longer before it slides at a person who just got the ball.
            s.ai.delaySlidingWhenOpponentGetsBall = d == easy ? 2f : d == medium ? 0.8f : 0.6f;
            s.ai.canChangeFormationAtKickOff = d != easy;
        }
    }

    /// <summary>Computer footballers: slower and sloppier when easy, quicker and surer when hard.</summary>
    public static void ApplyComputerLevel(PtPlayerSkills s, int difficulty)
    {
        int d = Math.Clamp(difficulty, easy, maxDifficulty);
        var ai = s.ai;
        // A shot aimed above the ball peaks where it would arrive, and a footballer's top shot
        // speed fixes how long it flies: at 24.5 m/s no shot's peak clears the bar (2.29 m at most),
        // and one from farther out is already dropping when it gets there. So carriers may shoot
        // from the middle of the opponents' half on and still find the goal, at a believable pace.
        ai.shootPastZone = 6;
        s.maxShootSpeed = 24.5f;
        // A carrier who runs past a defender can be slid at from behind soon after he got the ball.
        ai.slideFromBehindDelay = 1.5f;
        // There a carrier shoots whichever way he faces. Pressure passes go forward and most
        // possessions look for the foremost team-mate; open-space runs are short, so carriers keep
        // the ball on the way to goal.
        ai.ignoreAngleWhenShooting = true;
        ai.searchArcRadiusMin = 8;
        ai.searchArcRadiusMax = 18;
        ai.alwaysPassForward = true;
        // Keepers that reach shots save a good share of them, so carriers must get more of them
        // away: they take on a marker rather than pass as soon as he closes in.
        ai.holdBallBeforePassTime = 4f;
        ai.markDistanceTooClose = 1.5f;
        ai.chancePassToForemostPlayer = 80;
        // Many saves are parried back into play, where the attackers may shoot again.
        s.chanceGoalkeeperPunchForward = 45;
        // Only a person sprints (the computer runs): from medium up his sprint is a small edge over
        // the computer's run, not a way past every defender.
        switch (d)
        {
            case easy:
                s.runSpeed = 5.2f;
                s.sprintSpeed = 6.5f;
                s.turnSpeed = 300;
                s.passBadChance = 18;
                s.passAccuracyRadius = 3;
                s.shootBadChance = 12;
                s.shootAccuracyRadius = 3;
                s.startSlideDistance = 6;
                ai.slideTackleSuccessChance = 30;
                ai.slideIntervals = 2.5f;
                ai.chanceDiveSave = 35;
                ai.shootDelayMin = 0.2f;
                ai.shootDelayMax = 0.45f;
                ai.chanceSideStep = 20;
                ai.canMarkPlayers = false;
                ai.changeDirectionIntervals = 0.4f;
                ai.delayMoveTooCloseToTarget = 1.5f;
                break;
            case medium:
                s.runSpeed = 5.8f;
                s.sprintSpeed = 6.2f;
                s.turnSpeed = 360;
                s.passBadChance = 10;
                s.passAccuracyRadius = 2;
                s.shootBadChance = 25;
                s.shootAccuracyRadius = 2.5f;
                s.startSlideDistance = 8;
                ai.slideTackleSuccessChance = 85;
                ai.slideIntervals = 1.5f;
                ai.chanceDiveSave = 65;
                ai.shootDelayMin = 0.25f;
                ai.shootDelayMax = 0.5f;
                ai.chanceSideStep = 40;
                ai.changeDirectionIntervals = 0.3f;
                break;
            default:
                s.runSpeed = 6.2f;
                s.sprintSpeed = 6.9f;
                s.turnSpeed = 450;
                s.passBadChance = 3;
                s.passAccuracyRadius = 1;
                s.shootBadChance = 4;
                s.shootAccuracyRadius = 1;
                ai.slideTackleSuccessChance = 90;
                ai.slideIntervals = 0.8f;
                ai.chanceDiveSave = 70;
                ai.shootDelayMin = 0.15f;
                ai.shootDelayMax = 0.35f;
                ai.chanceSideStep = 70;
                ai.changeDirectionIntervals = 0.15f;
                break;
        }
    }
}
