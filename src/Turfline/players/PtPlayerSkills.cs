using Turfline.Platform;

namespace Turfline.Players;

/// <summary>The computer's share of a footballer's skill set: chances, delays and search radii.</summary>
public class PtAiSkills
{
    public int shootPastZone = 6;
    public bool ignoreAngleWhenShooting;
    public float chancePassToForemostPlayer = 20;
    public float shootDelayMin = 0.5f, shootDelayMax = 1;
    public float holdBallBeforePassTime = 1;
    public bool alwaysPassForward;
    public float passIfHadBallTimeMin = 5, passIfHadBallTimeMax = 10;
    public float passIfOpponentSlideNear = 3;
    public bool ignoreSlideAngle = true;
    public float slideTackleSuccessChance = 80;
    public float slideIntervals = 1;
    public float slideFromBehindDelay = 3;
    public int forceSlideAfterPasses = 4;
    public bool canSlideKickingOpponent;
    public bool canChangeSlideDirection;
    public float chanceDiveSave = 70;
    public float startDiveAtOpponentDistance = 10;
    public float looseReactTime = 3;
    public float looseReactSpeedMin = 5;
    public bool canMarkPlayers = true;
    public float startMarkDistance = 10;
    public float markDistanceTooClose = 3;
    public float checkNearestToBallerTime = 2;
    public float markDistanceMin = 1, markDistanceMax = 2;
    public float delayMoveTooCloseToTarget = 1;
    public float chanceSideStep = 60;
    public float sideStepDistance = 3;
    public float startSideStepDistance = 5;
    public float sideStepReduceDistance = 3;
    public float sideStepTimeMax = 2;
    public float delaySideStepTimeMax = 3;
    public float preferredOpenRadius = 5;
    public float searchAheadArc = 100;
    public float searchArcRadiusMin = 15, searchArcRadiusMax = 30;
    public float gkCasualFollowBallDelay = 0.3f;
    public bool gkStayNearCentreOfGoalArea = true;
    public float changeDirectionIntervals = 0.2f;
    public float tooCloseToBallerDist = 1.5f;
}

/// <summary>
/// The numbers that make one footballer faster, surer or more aggressive than another. A
/// footballer (or its team) may carry several sets; the one for the match's side and difficulty
/// is chosen at every reset.
/// </summary>
public class PtPlayerSkills : Behaviour, IPtSkillSet
{
    public enum whenToUseSkills
    {
        asDefault = 0,
        humanTeamAndAnyMatchDifficulty = 1,
        computerTeamAndAnyMatchDifficulty = 2,
        humanTeamForSpecificMatchDifficulty = 3,
        computerTeamForSpecificMatchDifficulty = 4,
    }

    public string description = "";
    public whenToUseSkills whenToUseSkill = whenToUseSkills.asDefault;
    public int useForDifficulty;
    public float runSpeed = 6;
    public float sprintSpeed = 7.5f;
    public float sprintAnimationSpeedScale = 2;
    public float runFromGoalkeeperSpeed = 10;
    public float slideTackleSpeed = 8;
    public float diveSpeed = 10;
    public float maxDiveUpSpeed = 7;
    public float turnSpeed = 400;
    public float maxShootSpeed = 58.56209f;
    public float maxPassSpeed = 26.822332f;
    public float canPassWithinAngle = 90;
    public float passBadChance, passAccuracyRadius;
    public float shootBadChance, shootAccuracyRadius;
    public bool canSlideTackle = true;
    public float slideTackleDistance = 4;
    public float startSlideDistance = 10;
    public float validSlideAngle = 90;
    public bool canGetBallWhileSliding = true;
    public bool canChangeSlideDirection;
    public bool canSlideGoalkeeperWithBall;
    public float diveHangTime = 0.1f;
    public float maxDiveDistance = 5;
    public float diveIntervals = 0.1f;
    public float nextDiveDelay = 1;
    public float humanChanceDiveSave = 90;
    public float chanceGoalkeeperPunchBack = 10, chanceGoalkeeperPunchForward = 20;
    public float ballDribbleDistanceMin = 0.5f, ballDribbleDistanceMax = 1.5f;
    public float ballDribbleSideDistance = 0.2f;
    public float ballDribbleKickSpeed = 15;
    public float lieOnGroundDuration = 1;
    public PtAiSkills ai = new();
    public int searchScore;

    public int SearchScore { get => searchScore; set => searchScore = value; }

    /// <summary>An inaccurate pass lands within the error radius (never farther off than the pass is long).</summary>
    public System.Numerics.Vector3 AdjustPassPosition(System.Numerics.Vector3 from, System.Numerics.Vector3 to)
    {
        int r = Rng.Range(0, 100);
        if (!(passBadChance > r) || !(passAccuracyRadius > 0)) return to;
        var u = Rng.InsideUnitCircle;
        float e = MathF.Min((to - from).Length(), passAccuracyRadius);
        return to + new System.Numerics.Vector3(u.X * e, 0, u.Y * e);
    }

    /// <summary>An inaccurate shot is off by up to the error radius in any direction.</summary>
    public System.Numerics.Vector3 AdjustShootPosition(System.Numerics.Vector3 from, System.Numerics.Vector3 to)
    {
        int r = Rng.Range(0, 100);
        if (!(shootBadChance > r) || !(shootAccuracyRadius > 0)) return to;
        var u = Rng.InsideUnitSphere;
        float e = MathF.Min((to - from).Length(), shootAccuracyRadius);
        return to + u * e;
    }

    whenToUseSkills IPtSkillSet.WhenToUseSkill => whenToUseSkill;
    int IPtSkillSet.UseForDifficulty => useForDifficulty;
}

/// <summary>The computer's share of a team's skill set.</summary>
public class PtAiTeamSkills
{
    public bool canChangeFormationAtKickOff = true;
    public float delaySlidingWhenOpponentGetsBall = 1.2f;
}

/// <summary>A team's skill set, chosen by the same side-and-difficulty rule as a footballer's.</summary>
public class PtTeamSkills : Behaviour, IPtSkillSet
{
    public string description = "";
    public PtPlayerSkills.whenToUseSkills whenToUseSkill = PtPlayerSkills.whenToUseSkills.asDefault;
    public int useForDifficulty;
    public PtAiTeamSkills ai = new();
    public int searchScore;

    public int SearchScore { get => searchScore; set => searchScore = value; }
    PtPlayerSkills.whenToUseSkills IPtSkillSet.WhenToUseSkill => whenToUseSkill;
    int IPtSkillSet.UseForDifficulty => useForDifficulty;

    /// <summary>The team's set for its side and difficulty, from its object and children (inactive ones too); null when it has none.</summary>
    public static PtTeamSkills? SelectFor(PtTeam? team)
    {
        if (team == null) return null;
        var candidates = team.GetComponentsInChildren<PtTeamSkills>(true);
        return PtSkillSelection.Select(candidates, team.IsUserControlled, team.difficulty);
    }
}

/// <summary>What the selection rule reads from a skill set.</summary>
public interface IPtSkillSet
{
    PtPlayerSkills.whenToUseSkills WhenToUseSkill { get; }
    int UseForDifficulty { get; }
    int SearchScore { get; set; }
}

/// <summary>
/// Picks one skill set among several: an exact difficulty match wins, then the set for the
/// highest easier difficulty (when the sets are listed in rising order), then a set for the
/// right side, then a default set. Equal scores go to the first in the list.
/// </summary>
public static class PtSkillSelection
{
    public const int exactDifficultyScore = 1000;

    public static T? Select<T>(IReadOnlyList<T>? candidates, bool humanTeam, int difficulty) where T : class, IPtSkillSet
    {
        if (candidates == null || candidates.Count == 0) return null;
        if (candidates.Count == 1) return candidates[0];
        int best = -1;
        T? chosen = null;
        int highestEasier = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == null) continue;
            c.SearchScore = Score(c, humanTeam, difficulty, ref highestEasier);
            if (c.SearchScore > best)
            {
                best = c.SearchScore;
                chosen = c;
            }
        }
        return chosen;
    }

    static int Score(IPtSkillSet c, bool humanTeam, int d, ref int highestEasier)
    {
        switch (c.WhenToUseSkill)
        {
            case PtPlayerSkills.whenToUseSkills.asDefault: return 1;
            case PtPlayerSkills.whenToUseSkills.humanTeamAndAnyMatchDifficulty: return humanTeam ? 2 : 0;
            case PtPlayerSkills.whenToUseSkills.computerTeamAndAnyMatchDifficulty: return humanTeam ? 0 : 2;
            case PtPlayerSkills.whenToUseSkills.humanTeamForSpecificMatchDifficulty:
                return humanTeam && d >= c.UseForDifficulty ? DifficultyScore(c.UseForDifficulty, d, ref highestEasier) : 0;
            case PtPlayerSkills.whenToUseSkills.computerTeamForSpecificMatchDifficulty:
                return !humanTeam && d >= c.UseForDifficulty ? DifficultyScore(c.UseForDifficulty, d, ref highestEasier) : 0;
            default: return 0;
        }
    }

    static int DifficultyScore(int useFor, int d, ref int highestEasier)
    {
        if (useFor == d) return exactDifficultyScore;
        if (highestEasier < useFor)
        {
            highestEasier = useFor;
            return useFor + 6;
        }
        return 4;
    }
}
