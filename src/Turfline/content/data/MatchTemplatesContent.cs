using Turfline.Platform;

namespace Turfline;

/// <summary>The match templates of the "green" pitch. The input templates join as they are built.</summary>
public static class MatchTemplatesContent
{
    public const string greenPath = "MatchTemplates/green";

    public static void Register()
    {
        MatchCameraContent.Register();
        MarkersContent.Register();
        InGameContent.Register();
        InputContent.Register();
        Templates.Register(greenPath, () =>
        {
            var root = new SceneObject("MatchTemplates");
            var t = root.AddComponent<PtMatchTemplates>();
            t.sfxWhistleKickoff = MatchSounds.WhistleKickoff;
            t.sfxWhistleHalfTime = MatchSounds.WhistleHalfTime;
            t.sfxWhistleFullTime = MatchSounds.WhistleFullTime;
            t.sfxBallOut = MatchSounds.WhistleBallOut;
            t.sfxShootBall = MatchSounds.KickThud;
            t.sfxScoreGoal = MatchSounds.GoalCheer;
            t.sfxVolume = 0.9f;
            t.matchCamera = MatchCameraContent.Load();
            t.markerOut = Templates.Load(MarkersContent.ballOutPath);
            t.markerMouse = Templates.Load(MarkersContent.mousePath);
            t.arrowPass = Templates.Load(InGameContent.arrowPassPath);
            t.arrowControl = Templates.Load(InGameContent.arrowControlPath);
            t.eventSystemTemplate = Templates.Load(InGameContent.eventSystemPath);
            t.inGameMenus = new[] { Templates.Load(InGameContent.inGamePath) };
            t.matchInputManager = InputContent.LoadManager();
            return root;
        });
    }
}
