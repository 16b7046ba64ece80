namespace Turfline.Frontend;

/// <summary>
/// The menus' way into a match: their choices (team ids, random when missing; who plays with
/// which device; a field and a ball, random when empty or unknown) become one setup, which is
/// launched. Play itself reads only that setup, never the menus' choices.
/// </summary>
public static class MenuLaunch
{
    /// <summary>The setup the menus' choices make; null when the catalogues are missing or a team is unknown.</summary>
    public static MatchSetup? Setup(MatchKind kind, string[]? teamIds, bool leftIsPlayer, bool rightIsPlayer,
        PtInput.inputTypes leftPlayerInput, PtInput.inputTypes rightPlayerInput, string? fieldId, string? ballId,
        bool needsWinner, string? leftFormation = null, string? rightFormation = null)
    {
        var resources = PtResourceManager.Instance;
        var scenes = PtSceneManager.Instance;
        if (resources == null || scenes == null || PtSettings.Instance == null) return null;

        var team1 = teamIds == null || teamIds.Length == 0 || string.IsNullOrEmpty(teamIds[0])
            ? resources.GetRandomTeam(null)
            : resources.GetTeam(teamIds[0]);
        if (team1 == null) return null;
        var team2 = teamIds == null || teamIds.Length < 2 || string.IsNullOrEmpty(teamIds[1])
            ? resources.GetRandomTeam(team1.id)
            : resources.GetTeam(teamIds[1]);
        if (team2 == null) return null;

        if (!PtSettings.didCalibrate) PtMatchInputManager.CalibrateAccelerometer(true);

        var fieldScene = scenes.GetField(fieldId, true)?.sceneName ?? "";
        var ballResource = resources.GetBall(ballId, true);
        if (ballResource == null) return null;

        return new MatchSetup
        {
            Kind = kind,
            Team1 = team1.path,
            Team2 = team2.path,
            Input1 = leftIsPlayer ? leftPlayerInput : PtInput.inputTypes.ai,
            Input2 = rightIsPlayer ? rightPlayerInput : PtInput.inputTypes.ai,
            Formation1 = leftIsPlayer ? leftFormation : null,
            Formation2 = rightIsPlayer ? rightFormation : null,
            Ball = ballResource.path,
            Field = fieldScene,
            LoadingScene = scenes.defaultLoadingScene,
            NeedsWinner = needsWinner,
        };
    }

    /// <summary>Launches what <see cref="Setup"/> makes, with the menu music fading out; false when there is nothing to launch.</summary>
    public static bool StartMatch(string[]? teamIds, bool leftIsPlayer, bool rightIsPlayer,
        PtInput.inputTypes leftPlayerInput, PtInput.inputTypes rightPlayerInput, string? fieldId, string? ballId,
        bool needsWinner, MatchKind kind = MatchKind.friendly, string? leftFormation = null, string? rightFormation = null)
    {
        var setup = Setup(kind, teamIds, leftIsPlayer, rightIsPlayer, leftPlayerInput, rightPlayerInput, fieldId, ballId,
            needsWinner, leftFormation, rightFormation);
        if (setup == null || !PtMatch.Start(setup)) return false;
        PtVolumeController.FadeVolumeOut(1, 0);
        return true;
    }

    /// <summary>The formation a person chose on the formation screen.</summary>
    public static string? FormationOf(int person)
    {
        var ids = PtSettings.selectedFormationIds;
        return person >= 0 && person < ids.Length ? ids[person] : null;
    }
}
