using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// Common base of the moving match objects (footballers and the ball): where the object is in
/// the pitch's zones, rows and search grid, and whether it is on screen (kept while a host draws
/// or a person plays on the object's team). Refreshed once per frame by the subclass through
/// <see cref="UpdateZoneAndVisibility"/>; read many times by the AI.
/// </summary>
[Play]
public abstract class PtPitchObject : Behaviour
{
    public enum objectTypes { unknown = 0, player = 1, ball = 2, maxTypes = 3 }

    /// <summary>How long an object must stay in a new zone before it counts as there.</summary>
    public const float zoneCommitDelay = 0.2f;

    public PtMatch? match;
    public PtFieldProperties? field;
    public int zone = -1;
    public int zoneTransformed = -1;
    public int zonePending = -1;
    public float zonePendingTimer;
    public int row;
    public PtGrid? grid;
    public Rect visibleRect = new(0, 0, 1, 1);
    public Rect screenRect = new(0, 0, 1, 1);
    public bool isVisible;
    public bool behindCamera;
    public bool isPartiallyOffScreen;
    public objectTypes objectType = objectTypes.unknown;
    public int gridWeight;
    public Vector2 radarPos;

    public objectTypes ObjectType => objectType;
    public int Zone => zone;
    public int ZoneTransformed => zoneTransformed;
    public int ZonePending => zonePending;
    public int Row => row;
    public PtGrid? Grid => grid;
    public Rect VisibleRect => visibleRect;
    public Rect ScreenRect => screenRect;
    public bool IsVisible => isVisible;
    public bool BehindCamera => behindCamera;
    public bool IsVisibleAndInfrontOfCamera => isVisible && !behindCamera;
    public bool IsPartiallyOffScreen => isPartiallyOffScreen;
    public Vector2 RadarPos => radarPos;

    protected internal override void Start()
    {
        match = PtMatch.Instance;
        field = PtFieldProperties.Instance;
        ResetMe();
    }

    protected internal override void OnDestroy() => CleanUp();

    public virtual void CleanUp()
    {
        match = null;
        // The cell outlives this object only when the pitch does; release it first.
        ClearGrid();
        field = null;
    }

    public virtual void ResetMe()
    {
        zone = -1;
        zonePending = -1;
        zonePendingTimer = 0;
        screenRect = new Rect(0, 0, 1, 1);
        isVisible = false;
        isPartiallyOffScreen = false;
        ClearGrid();
    }

    /// <summary>
    /// Refreshes zone (with its short hysteresis), row, grid cell, mini-map position and screen
    /// visibility. <paramref name="immediate"/> commits the zone at once (after a placement).
    /// </summary>
    public void UpdateZoneAndVisibility(float dt, bool immediate, PtTeam? team, PtFieldProperties? pitch)
    {
        if (pitch != null) field ??= pitch;
        var f = pitch ?? field;
        var pos = Transform.Position;
        if (f != null)
        {
            int z = f.GetZoneAtPoint(pos);
            float now = GameTime.Time;
            if (immediate)
            {
                zone = z;
                zonePending = -1;
                zonePendingTimer = 0;
            }
            else if (z == zone || z == zonePending)
            {
                if (zonePendingTimer > 0 && zonePendingTimer < now)
                {
                    zonePendingTimer = 0;
                    // Still in the pending zone: commit it; back in the old one: keep it and forget the other.
                    if (zone != zonePending)
                    {
                        zone = z;
                        zonePending = -1;
                    }
                }
            }
            else
            {
                zonePending = z;
                zonePendingTimer = now + zoneCommitDelay;
            }
            zoneTransformed = team == null || team.playDirection > 0 ? zone : maxZonesMinusOne - zone;
            row = f.GetRowAtPoint(pos);
            UpdateGrid(dt, false);
            radarPos = f.GetRadarPos(this);
        }
        // Where an object is on screen feeds the picture (the HUD's arrows, the debug view) and one
        // choice of a person's: which team-mate to take over after a pass. Unwatched, and with no
        // person on the object's team, nothing reads it.
        if (Screen.IsDrawn || team is { IsUserControlled: true }) UpdateVisibility(pos);
    }

    const int maxZonesMinusOne = PtFieldProperties.maxZones - 1;

    void UpdateVisibility(Vector3 pos)
    {
        isVisible = false;
        behindCamera = false;
        isPartiallyOffScreen = false;
        var cam = ViewCamera();
        if (cam == null) return;

        float left = visibleRect.x, right = visibleRect.x + visibleRect.width;
        float bottom = visibleRect.y, top = visibleRect.y + visibleRect.height;
        var first = Project(cam, new Vector3(pos.X + left, pos.Y + top, pos.Z));
        var second = Project(cam, new Vector3(pos.X + right, pos.Y + top, pos.Z));
        var third = Project(cam, new Vector3(pos.X + right, pos.Y + bottom, pos.Z));
        var fourth = Project(cam, new Vector3(pos.X + left, pos.Y + bottom, pos.Z));
        // Left corners land left and top corners high for an upright camera; taking the extremes
        // of all four keeps the box right under a rolled or mirrored view as well.
        float xMin = MathF.Min(MathF.Min(first.X, fourth.X), MathF.Min(second.X, third.X));
        float xMax = MathF.Max(MathF.Max(second.X, third.X), MathF.Max(first.X, fourth.X));
        float yMin = MathF.Min(MathF.Min(fourth.Y, third.Y), MathF.Min(first.Y, second.Y));
        float yMax = MathF.Max(MathF.Max(first.Y, second.Y), MathF.Max(fourth.Y, third.Y));
        screenRect = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);

        float w = Screen.Width, h = Screen.Height;
        isVisible = screenRect.Overlaps(new Rect(0, 0, w, h));
        isPartiallyOffScreen = xMin < 0 || xMax > w || yMin < 0 || yMax > h;
        behindCamera = cam.WorldToScreenPoint(pos).Z < 0;
    }

    static Vector2 Project(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        // Behind the camera the perspective divide mirrors the point; flip it back.
        return s.Z < 0 ? new Vector2(-s.X, -s.Y) : new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The match camera's view. Only what the match camera sees counts; it still projects while
    /// switched off for the goal cut-scene, so visibility holds steady through it.
    /// </summary>
    static Camera? ViewCamera()
    {
        var matchCamera = PtMatchCamera.Instance;
        // The camera keeps its lens from creation on, so no object searches its children each frame.
        if (matchCamera == null || matchCamera.IsDestroyed) return null;
        return matchCamera.Cam;
    }

    /// <summary>Moves this object's weight to the cell it stands in (or out of the grid with <paramref name="clear"/>).</summary>
    public void UpdateGrid(float dt, bool clear)
    {
        PtGrid? next = null;
        if (!clear && field != null) next = field.GetGridAtPoint(Transform.Position, true);
        if (next == grid) return;
        if (grid != null && grid.playerWeight > 0) grid.playerWeight = Math.Max(0, grid.playerWeight - gridWeight);
        if (next != null) next.playerWeight += gridWeight;
        grid = next;
    }

    public void ClearGrid() => UpdateGrid(0, true);

    /// <summary>The visible extent of a box volume, in the object's vertical plane.</summary>
    public void CalcVisibleRect(Turfline.Platform.Physics.BoxVolume? box)
    {
        if (box == null) return;
        var s = Vector3.Abs(box.Transform.LossyScale);
        float width = MathF.Max(s.X, s.Z) * MathF.Max(MathF.Abs(box.size.X), MathF.Abs(box.size.Z));
        float height = MathF.Abs(s.Y * box.size.Y);
        SetVisibleRect(s, box.center, width, height);
    }

    /// <summary>The visible extent of a sphere volume, in the object's vertical plane.</summary>
    public void CalcVisibleRect(Turfline.Platform.Physics.SphereVolume? sphere)
    {
        if (sphere == null) return;
        var s = Vector3.Abs(sphere.Transform.LossyScale);
        float size = sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        SetVisibleRect(s, sphere.center, size, size);
    }

    void SetVisibleRect(Vector3 s, Vector3 c, float width, float height)
    {
        float x = (s.X + s.Z) / 2f * (c.X + c.Z) / 2f - width / 2f;
        float y = s.Y * c.Y - height / 2f;
        visibleRect = new Rect(x, y, width, height);
    }
}
