using System.Numerics;
using Turfline.Platform;

namespace Turfline;

/// <summary>Owns the ball-out marker and the mouse marker of a match.</summary>
public class PtMarkersManager : Behaviour
{
    public enum markerTypes { none = 0, mouse = 1, ballOut = 2 }

    public SceneObject? markerMouse;
    public float markerMouseRotateSpeed;
    public SceneObject? markerBallOut;

    public static PtMarkersManager? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void CreateInstance()
    {
        if (Instance != null) return;
        new SceneObject("Markers Manager").AddComponent<PtMarkersManager>();
    }

    public void AttachAndDisableMarker(SceneObject? marker, markerTypes type, float rotateSpeed)
    {
        if (marker == null) return;
        marker.Transform.SetParent(Transform, false);
        marker.SetActive(false);
        if (type == markerTypes.ballOut) markerBallOut = marker;
        else if (type == markerTypes.mouse)
        {
            markerMouse = marker;
            markerMouseRotateSpeed = rotateSpeed;
        }
    }

    public void SetOutPosition(Vector3 pos)
    {
        if (markerBallOut == null) return;
        markerBallOut.Transform.Position = pos;
        if (!markerBallOut.ActiveSelf) markerBallOut.SetActive(true);
    }

    public void ShowOutMarker(bool visible)
    {
        if (markerBallOut != null && markerBallOut.ActiveSelf != visible) markerBallOut.SetActive(visible);
    }

    internal static void ResetStatics() => Instance = null;
}
