using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The match's camera angles, in the order of the stored "cameraAngle": a broadcast view from the
/// main stand and a higher, steeper one that shows more of the pitch. Both look across the pitch
/// from its −z side, so the pitch's +x runs to the right of the screen.
/// </summary>
public static class MatchCameraContent
{
    public const string broadcastPath = "MatchCameras/broadcast";
    public const string highPath = "MatchCameras/high";
    public static readonly string[] paths = { broadcastPath, highPath };

    public static void Register()
    {
        Templates.Register(broadcastPath, () => Build("Match Camera Broadcast", new Vector3(0f, 13f, -27f), 24f, 40f));
        Templates.Register(highPath, () => Build("Match Camera High", new Vector3(0f, 30f, -30f), 45f, 42f));
    }

    public static PtMatchCamera?[] Load()
    {
        var cameras = new PtMatchCamera?[paths.Length];
        for (int i = 0; i < paths.Length; i++) cameras[i] = Templates.Load<PtMatchCamera>(paths[i]);
        return cameras;
    }

    static SceneObject Build(string name, Vector3 offset, float pitchDownDegrees, float fieldOfView)
    {
        var root = new SceneObject(name);
        float a = pitchDownDegrees * MathF.PI / 180f;
        root.Transform.Rotation = Transform.LookRotation(new Vector3(0f, -MathF.Sin(a), MathF.Cos(a)));
        var follow = root.AddComponent<PtMatchCamera>();
        follow.playDirection = PtMatchCamera.playDirections.right;
        follow.followOffset = offset;
        // Near the far touchline the view stops creeping towards the stand behind it.
        follow.maxOffset = new Vector3(0f, 0f, offset.Z - 20f);
        follow.smoothTime = 0.3f;
        follow.restoreRotationAtKickOff = true;

        var lens = new SceneObject("Camera", root.Transform);
        var cam = lens.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 600f;
        follow.cam = cam;
        return root;
    }
}
