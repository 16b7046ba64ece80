using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The per-pitch set of sounds and object templates a match needs (camera, input manager, HUD,
/// markers, whistles). The pitch references it and spawns it on its first frame.
/// </summary>
public class PtMatchTemplates : Behaviour
{
    public AudioClip? music;
    public float musicVolume = 1;
    public bool use2dAudio = true;
    public bool loopMusic = true;
    public float sfxVolume = 1;
    public AudioClip? sfxBallOut;
    public AudioClip? sfxShootBall;
    public AudioClip? sfxScoreGoal;
    public AudioClip? sfxWhistleKickoff;
    public AudioClip? sfxWhistleHalfTime;
    public AudioClip? sfxWhistleFullTime;
    /// <summary>One camera template per camera angle.</summary>
    public PtMatchCamera?[]? matchCamera;
    public PtMatchInputManager? matchInputManager;
    public SceneObject? markerControl, markerControlBall, markerControlBallDefender, markerControlBallMidfielder,
        markerControlBallForward, markerPass, markerAiBall;
    public SceneObject? markerOut, markerMouse;
    public float markerMouseRotateSpeed = 100;
    /// <summary>Each person's colour (index = person), shared by their ground markers and HUD arrow.</summary>
    public Color[]? personColours;
    /// <summary>HUD off-screen arrows.</summary>
    public SceneObject? arrowControl, arrowPass;
    public SceneObject? eventSystemTemplate;
    /// <summary>The in-match HUD and menus; the HUD template is named "InGame".</summary>
    public SceneObject?[]? inGameMenus;

    /// <summary>Preference holding the chosen camera angle (a float; its whole part picks the camera template).</summary>
    public const string cameraAnglePrefKey = "cameraAngle";

    public static void SpawnObjects(PtMatchTemplates? matchTemplates)
    {
        if (matchTemplates == null) return;

        if (matchTemplates.matchInputManager != null) Engine.Instantiate(matchTemplates.matchInputManager);

        var cameras = matchTemplates.matchCamera;
        if (PtMatchCamera.Instance == null && cameras != null && cameras.Length > 0)
        {
            int index = (int)Prefs.GetFloat(cameraAnglePrefKey, 0);
            // A stored angle from another build may point past the list; the first camera is the safe choice.
            if (index < 0 || index >= cameras.Length) index = 0;
            if (cameras[index] != null) Engine.Instantiate(cameras[index]);
        }

        if (matchTemplates.eventSystemTemplate != null && Turfline.Platform.UI.EventSystem.Current == null)
            Engine.Instantiate(matchTemplates.eventSystemTemplate);

        var menus = matchTemplates.inGameMenus;
        if (menus != null)
            for (int i = 0; i < menus.Length; i++)
                if (menus[i] != null) Engine.Instantiate(menus[i]);

        PtMarkersManager.CreateInstance();
        var markers = PtMarkersManager.Instance;
        if (markers != null)
        {
            markers.AttachAndDisableMarker(Engine.Instantiate(matchTemplates.markerMouse),
                PtMarkersManager.markerTypes.mouse, matchTemplates.markerMouseRotateSpeed);
            markers.AttachAndDisableMarker(Engine.Instantiate(matchTemplates.markerOut),
                PtMarkersManager.markerTypes.ballOut, 0);
        }
    }
}
