/*
 * Registers the "green" pitch's match template together with the templates it is assembled from.
 * Register first lets the camera, marker, in-game and input content register their own paths, then
 * registers a factory under greenPath. That factory fills one PtMatchTemplates component with
 * sounds, cameras, markers, arrows, menus and the input manager, mostly by loading those paths.
 */
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>The match templates of the "green" pitch. The input templates join as they are built.</summary>
public static class MatchTemplatesContent
{
    public const string greenPath = "MatchTemplates/green";

    public static void Register()
    {
        // The factory below loads by path, so whatever these four calls register has to be in
        // place by the time it runs.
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
            // The kick itself is the ball's; the stands answer a shot with a rising "ooh".
            t.sfxShootBall = CrowdSounds.Gasp;
            t.sfxScoreGoal = CrowdSounds.Roar;
            t.sfxVolume = 0.7f;
            // The array keeps the order of MatchCameraContent.paths, broadcast at 0 and high at 1,
            // which is the order the stored camera angle counts in.
            t.matchCamera = MatchCameraContent.Load();
            t.markerOut = Templates.Load(MarkersContent.ballOutPath);
            t.markerMouse = Templates.Load(MarkersContent.mousePath);
            t.markerControl = Templates.Load(MarkersContent.controlPath);
            t.markerControlBall = Templates.Load(MarkersContent.controlBallPath);
            t.markerControlBallDefender = Templates.Load(MarkersContent.controlBallDefenderPath);
            t.markerControlBallMidfielder = Templates.Load(MarkersContent.controlBallMidfielderPath);
            t.markerControlBallForward = Templates.Load(MarkersContent.controlBallForwardPath);
            t.markerPass = Templates.Load(MarkersContent.passPath);
            t.markerAiBall = Templates.Load(MarkersContent.aiBallPath);
            t.personColours = MarkersContent.personColours;
            t.arrowPass = Templates.Load(InGameContent.arrowPassPath);
            t.arrowControl = Templates.Load(InGameContent.arrowControlPath);
            t.eventSystemTemplate = Templates.Load(InGameContent.eventSystemPath);
            t.inGameMenus = new[] { Templates.Load(InGameContent.inGamePath) };
            // LoadManager checks that its path exists first, so an unregistered input template
            // leaves this field null.
            t.matchInputManager = InputContent.LoadManager();
            return root;
        });
    }
}
