/*
 * Keeps up to two marker objects for a match, one for the mouse and one for where the ball went
 * out, and shows, moves or hides them on request. A marker is handed over hidden through
 * AttachAndDisableMarker; the position setters then reveal it. The match's state changes hide the
 * out marker again, while Update spins a visible mouse marker. Calls for a marker that was not
 * attached do nothing.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>Owns the ball-out marker and the mouse marker of a match.</summary>
public class PtMarkersManager : Behaviour
{
    public enum markerTypes { none = 0, mouse = 1, ballOut = 2 }

    /// <summary>Lifts the mouse marker off the grass so it never flickers into it.</summary>
    public const float offsetY = 0.01f;

    public PtMatch? match;
    readonly PtMatchStateSubscription stateChanges;
    public SceneObject? markerMouse;
    public float markerMouseRotateSpeed;
    public SceneObject? markerBallOut;

    public PtMarkersManager() => stateChanges = new PtMatchStateSubscription(OnMatchStateChanged);

    public static PtMarkersManager? Instance { get; private set; }

    public bool AddedStateAction => stateChanges.IsAdded;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start() => FindMatch();

    void FindMatch()
    {
        // Until a match is handed out, the field stays null and no callback is added from here.
        if (!PtMatchReady.TryGet(this, nameof(FindMatch), out var m)) return;
        match = m;
        AddCallbacks();
    }

    protected internal override void OnEnable() => AddCallbacks();

    protected internal override void Update()
    {
        // A speed of zero or less means a still marker. The step scales with frame time: speed 90
        // over a 0.02 s frame gives 1.8.
        if (match == null || markerMouse == null || !markerMouse.ActiveSelf || markerMouseRotateSpeed <= 0) return;
        // About the world's up axis through the marker: its position stays, only its heading turns.
        markerMouse.Transform.RotateAround(Vector3.UnitY, GameTime.DeltaTime * markerMouseRotateSpeed);
    }

    protected internal override void OnDisable() => RemoveCallbacks();

    protected internal override void OnDestroy()
    {
        RemoveCallbacks();
        // Awake overwrites Instance, so an older manager destroyed late must not clear a newer
        // one's reference.
        if (Instance == this) Instance = null;
        match = null;
    }

    /// <summary>
    /// Reached from both OnEnable and FindMatch, because match can still be null at the first
    /// enable but is already known when the component is enabled again.
    /// </summary>
    void AddCallbacks() => stateChanges.Add(match);

    void RemoveCallbacks() => stateChanges.Remove();

    // The out marker stays through the pause before a set piece and goes once the players are placed.
    void OnMatchStateChanged(PtMatch.states newState)
    {
        if (newState is PtMatch.states.throwIn or PtMatch.states.cornerKick or PtMatch.states.goalKick)
            ShowOutMarker(false);
    }

    public static void CreateInstance()
    {
        if (Instance != null) return;
        new SceneObject("Markers Manager").AddComponent<PtMarkersManager>();
    }

    /// <summary>
    /// Type none parents and hides the object but stores no reference. A second marker of the same
    /// type replaces the reference only; the earlier object stays a child. The speed matters for
    /// the mouse type alone.
    /// </summary>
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
        // Moved before it is activated, so it never shows at its previous spot.
        markerBallOut.Transform.Position = pos;
        if (!markerBallOut.ActiveSelf) markerBallOut.SetActive(true);
    }

    public void SetMousePosition(Vector3 pos)
    {
        if (markerMouse == null) return;
        markerMouse.Transform.Position = new Vector3(pos.X, pos.Y + offsetY, pos.Z);
        if (!markerMouse.ActiveSelf) markerMouse.SetActive(true);
    }

    public void ShowOutMarker(bool visible)
    {
        if (markerBallOut != null && markerBallOut.ActiveSelf != visible) markerBallOut.SetActive(visible);
    }

    public void ShowMouseMarker(bool visible)
    {
        if (markerMouse != null && markerMouse.ActiveSelf != visible) markerMouse.SetActive(visible);
    }

    /// <summary>
    /// Runs at module load, so the reset is registered even if no manager is ever created.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
