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
            s.ai.delaySlidingWhenOpponentGetsBall = d == easy ? 2f : d == medium ? 1.2f : 0.6f;
            s.ai.canChangeFormationAtKickOff = d != easy;
        }
    }

    /// <summary>Computer footballers: slower and sloppier when easy, quicker and surer when hard.</summary>
    public static void ApplyComputerLevel(PtPlayerSkills s, int difficulty)
    {
        int d = Math.Clamp(difficulty, easy, maxDifficulty);
        var ai = s.ai;
        // Every computer side shoots from inside the box: a kick's flight peaks where it arrives,
        // so from 25 m and more it clears the bar; closer in it dips under it. There a carrier
        // shoots whichever way he faces. Pressure passes go forward and most possessions look for
        // the foremost team-mate, who waits in the box; open-space runs are short, so carriers
        // keep the ball on the way to goal.
        ai.shootPastZone = 7;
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
                ai.chanceDiveSave = 20;
                ai.shootDelayMin = 0.2f;
                ai.shootDelayMax = 0.45f;
                ai.chanceSideStep = 20;
                ai.canMarkPlayers = false;
                ai.changeDirectionIntervals = 0.4f;
                ai.delayMoveTooCloseToTarget = 1.5f;
                break;
            case medium:
                s.runSpeed = 5.8f;
                s.sprintSpeed = 7.2f;
                s.turnSpeed = 360;
                s.passBadChance = 10;
                s.passAccuracyRadius = 2;
                s.shootBadChance = 10;
                s.shootAccuracyRadius = 2;
                s.startSlideDistance = 8;
                ai.slideTackleSuccessChance = 50;
                ai.slideIntervals = 1.5f;
                ai.chanceDiveSave = 50;
                ai.shootDelayMin = 0.25f;
                ai.shootDelayMax = 0.5f;
                ai.chanceSideStep = 40;
                ai.changeDirectionIntervals = 0.3f;
                break;
            default:
                s.runSpeed = 6.2f;
                s.sprintSpeed = 7.8f;
                s.turnSpeed = 450;
                s.passBadChance = 3;
                s.passAccuracyRadius = 1;
                s.shootBadChance = 4;
                s.shootAccuracyRadius = 1;
                ai.slideTackleSuccessChance = 65;
                ai.slideIntervals = 0.8f;
                ai.chanceDiveSave = 60;
                ai.shootDelayMin = 0.15f;
                ai.shootDelayMax = 0.35f;
                ai.chanceSideStep = 70;
                ai.changeDirectionIntervals = 0.15f;
                break;
        }
    }
}
