/*
 * Registers the camera and input templates, then a factory under the green path that builds one
 * object holding the match's whistle, kick and goal sounds, cameras and input manager. The factory
 * loads from those first two registrations, so all three belong together.
 */
using Turfline.Platform;

namespace Turfline;

/// <summary>The match templates of the "green" pitch. Camera, input, HUD and marker templates join as they are built.</summary>
public static class MatchTemplatesContent
{
    public const string greenPath = "MatchTemplates/green";

    public static void Register()
    {
        MatchCameraContent.Register();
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
            // Null when the input template is not registered; the camera load above makes no such
            // check.
            t.matchInputManager = InputContent.LoadManager();
            return root;
        });
    }
}
