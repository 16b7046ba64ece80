/*
 * Turns a press inside a screen rectangle into a direction held in axes, and moves two images to
 * show it. PositionControls works out the rectangle, radius and dead zones; Start runs it before
 * anything else. From then on Update either looks for a new press through StartTouch or feeds the
 * held one to UpdateTouch, which writes axes; when the press ends, ResetMe clears the state. A
 * fingerId of -1 means idle, and both the choice in Update and the placing of the images hang on
 * it.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Controls;

/// <summary>
/// A floating thumb-stick: it appears where a finger (or the mouse) goes down inside its input
/// area, follows the finger and reports a direction. Sizes are in screen pixels, origin
/// bottom-left, worked out from the screen's density when it is known.
/// </summary>
public class DynamicDpad : Behaviour, IPtTouchStick
{
    /// <summary>
    /// Floors in pixels, applied after scaling, so a small or low-density screen still gets a
    /// usable stick.
    /// </summary>
    public const float minDeadZoneScaled = 5.0f;
    public const float minRadiusScaled = 10.0f;
    public const float minInputRectScaled = 100.0f;

    const float rectRetryDelay = 0.1f;
    const float rectRetryLimit = 60f;

    public bool displayDebug = true;
    public Color displayDebugColour = Color.White;
    public bool allowMouseInput = true;
    public Camera? guiCamera;
    public float baseScreenHeight = 768f;
    public float deadZoneRadiusPixels = 5f;
    public float deadZoneRadiusInches = 0.08f;
    public float radiusPixels = 40f;
    public float radiusInches = 0.39f;
    public Rect inputScreenRect = new(0, 0, 512, 768);
    public bool leftHanded;
    public RectTransform? rectTransform;
    public Image? bg, thumb;
    public bool fadeOutWhenReleased;
    public float fadeOutDelay = 1f;
    public float fadeOutTime = 1f;
    public bool allowDraggingCentre = true;
    public bool usePrecision;
    public bool useAbsoluteValues;
    public bool useAxesBias;

    /// <summary>
    /// Screen pixels: touchPos is the finger itself, startPos the stick's centre, and knobPos the
    /// finger held to the rim when the centre may not be dragged.
    /// </summary>
    public Vector3 touchPos, startPos, knobPos;
    /// <summary>
    /// -1 while idle; a press by mouse is stored as 0.
    /// </summary>
    public int fingerId = -1;
    public Vector2 axes;
    public float deadZone, outerDeadzone, radius;
    public Rect rect;
    public bool didSetDynamicRect;
    public Rect dynamicInputScreenRect;
    public RectTransform? bgParentRect, thumbParentRect;
    public bool didGetImagesDefaultProps;
    public float imageFadeSpeed;
    public Vector3 bgDefaultLocalPosition, thumbDefaultLocalPosition;
    public float bgDefaultAlpha, thumbDefaultAlpha;
    public float imageVisibleTime;
    public bool didMoveAtLeastOnce;
    public bool gotValidRect;
    public float getRectRetryStartTime;

    public Vector2 Axes => axes;
    public float X => axes.X;
    public float Y => axes.Y;
    public bool HasTouch => fingerId != -1;
    public bool HasNonZeroInput => HasTouch && axes != Vector2.Zero;
    public float Radius => radius;
    public float DeadZone => deadZone;
    public bool GotValidRect => gotValidRect;

    // ---------------------------------------------------------------- life cycle

    // Sized on the first frame rather than at creation: the scene sets the images and areas after adding the stick.
    protected internal override void Start()
    {
        // Must come before ResetMe, which puts the images back to the default positions and alphas
        // that the first PositionControls run captures.
        PositionControls();
        getRectRetryStartTime = GameTime.RealTime;
        // The area may still lie off screen on the first frame, so sizing is tried again until it
        // overlaps the screen or the retry limit passes.
        if (!gotValidRect) Invoke(nameof(RetryGetRect), rectRetryDelay);
        guiCamera ??= Camera.Main;
        ResetMe();
    }

    protected internal override void OnDestroy() => CancelInvoke();

    public void RetryGetRect()
    {
        // Each call schedules at most one more, and the held touch is left alone because ResetMe
        // isn't called here.
        PositionControls();
        if (gotValidRect || GameTime.RealTime - getRectRetryStartTime >= rectRetryLimit) return;
        Invoke(nameof(RetryGetRect), rectRetryDelay);
    }

    // ---------------------------------------------------------------- sizing

    public void PositionControls()
    {
        // Scale against the design height: a 1536 pixel high screen with a base of 768 gives 2. A
        // base of zero or less means no scaling.
        float s = baseScreenHeight > 0 ? Screen.Height / baseScreenHeight : 1f;
        float dpi = Screen.Dpi;
        if (dpi > 0)
        {
            // With a known density the sizes are physical: at 160 dpi and the default inches the
            // dead zone is 12.8 pixels, the outer one 25.6 and the radius 62.4.
            deadZone = MathF.Max(dpi * deadZoneRadiusInches, minDeadZoneScaled);
            outerDeadzone = MathF.Max(dpi * deadZoneRadiusInches * 2f, minDeadZoneScaled);
            radius = MathF.Max(dpi * radiusInches, minRadiusScaled);
        }
        else
        {
            deadZone = MathF.Max(s * deadZoneRadiusPixels, minDeadZoneScaled);
            outerDeadzone = MathF.Max(s * deadZoneRadiusPixels * 2f, minDeadZoneScaled);
            radius = MathF.Max(s * radiusPixels, minRadiusScaled);
        }
        // Keeps the outer dead zone no further out than halfway between dead zone and rim, so part
        // of the travel stays beyond it. A dead zone of 5 and a radius of 12 cap it at 8.5.
        float cap = deadZone + (radius - deadZone) / 2f;
        if (outerDeadzone > cap) outerDeadzone = cap;

        // A rectTransform takes precedence over both the fixed and the dynamic rectangle, and
        // leftHanded doesn't mirror it.
        if (rectTransform != null) rect = rectTransform.ScreenRect;
        else
        {
            rect = new Rect(inputScreenRect.x * s, inputScreenRect.y * s,
                MathF.Max(inputScreenRect.width * s, minInputRectScaled), MathF.Max(inputScreenRect.height * s, minInputRectScaled));
            // Already in screen pixels, so it is neither scaled nor held to the minimum size.
            if (didSetDynamicRect) rect = dynamicInputScreenRect;
            if (leftHanded) rect = Mirrored(rect);
        }

        // Captured once only: later runs may find the images moved to a touch or faded, and would
        // take that for their defaults. The fade speed is fixed here too, so changing fadeOutTime
        // afterwards has no effect.
        if (!didGetImagesDefaultProps)
        {
            didGetImagesDefaultProps = true;
            imageFadeSpeed = fadeOutTime > 0 ? 1f / fadeOutTime : float.MaxValue;
            bgParentRect = bg?.RectTransform.Parent;
            thumbParentRect = thumb?.RectTransform.Parent;
            if (bg != null) { bgDefaultLocalPosition = new Vector3(bg.RectTransform.anchoredPosition, 0f); bgDefaultAlpha = bg.color.a; }
            if (thumb != null) { thumbDefaultLocalPosition = new Vector3(thumb.RectTransform.anchoredPosition, 0f); thumbDefaultAlpha = thumb.color.a; }
        }

        // Valid means overlapping the screen; a rectangle that only touches an edge from outside
        // doesn't count.
        gotValidRect = rect.x < Screen.Width && rect.y < Screen.Height && rect.x + rect.width > 0 && rect.y + rect.height > 0;
    }

    /// <summary>
    /// Flips left and right about the screen's middle: on a 1000 pixel wide screen, x 100 with
    /// width 300 becomes x 600.
    /// </summary>
    static Rect Mirrored(Rect r) => new(Screen.Width - r.x - r.width, r.y, r.width, r.height);

    public void SetLeftHanded(bool flag)
    {
        leftHanded = flag;
        // Rebuilds the rectangle from its unmirrored source, so repeated calls don't mirror it
        // twice.
        PositionControls();
        ResetMe();
    }

    public void SetInputScreenRect(Rect newRect)
    {
        didSetDynamicRect = true;
        // Stored unmirrored, because PositionControls applies leftHanded itself when it rebuilds
        // the rectangle.
        dynamicInputScreenRect = newRect;
        rect = leftHanded ? Mirrored(newRect) : newRect;
        ResetMe();
    }

    // ---------------------------------------------------------------- per frame

    public void ResetMe()
    {
        touchPos = startPos = knobPos = Vector3.Zero;
        // Cleared before UpdateImages, which would otherwise place the images at the zeroed touch
        // points first.
        fingerId = -1;
        didMoveAtLeastOnce = false;
        axes = Vector2.Zero;
        UpdateImages(0f, true, true);
    }

    protected internal override void Update()
    {
        if (fingerId == -1)
        {
            bool started = false;
            for (int i = 0; i < Input.TouchCount && !started; i++)
            {
                var t = Input.GetTouch(i);
                // Only a touch that begins inside the area counts; a finger sliding in from
                // outside is ignored. One that begins outside is passed over and the next is
                // tried.
                if (t.phase == TouchPhase.Began) started = StartTouch(new Vector3(t.position, 0f), t.fingerId);
            }
            if (!started && allowMouseInput && AnyMouseButtonDown())
                StartTouch(new Vector3(Input.MousePosition, 0f), 0);
        }
        else
        {
            bool updated = false;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                // An ended or cancelled touch matches neither phase, so updated stays false and
                // the stick resets below.
                if (t.fingerId != fingerId || t.phase is not (TouchPhase.Moved or TouchPhase.Stationary)) continue;
                UpdateTouch(new Vector3(t.position, 0f));
                updated = true;
                break;
            }
            // Runs after the touch loop, so a held mouse button has the last word on position, and
            // by itself keeps the stick from resetting.
            if (allowMouseInput && AnyMouseButtonHeld()) UpdateTouch(new Vector3(Input.MousePosition, 0f));
            else if (!updated) ResetMe();
        }
        UpdateImages(GameTime.DeltaTime, false, false);
    }

    static bool AnyMouseButtonDown() =>
        Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);

    static bool AnyMouseButtonHeld() => Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);

    public bool StartTouch(Vector3 position, int id)
    {
        if (position.X < rect.x || position.X > rect.x + rect.width || position.Y < rect.y || position.Y > rect.y + rect.height)
            return false;
        // The centre goes where the press lands, so the offset starts at zero and axes stays zero
        // until the first UpdateTouch.
        startPos = touchPos = knobPos = position;
        fingerId = id;
        didMoveAtLeastOnce = true;
        UpdateImages(0f, true, false);
        return true;
    }

    public void UpdateTouch(Vector3 position)
    {
        touchPos = knobPos = position;
        var v = new Vector2(position.X - startPos.X, position.Y - startPos.Y);
        float d = v.Length();
        // Past the rim, either the centre trails the finger or the knob stops at the rim. With
        // radius 40, centre x 100 and finger x 160, the centre moves to 120 or the knob stops at
        // 140; the offset used below is 40 both ways.
        if (d > radius && d > 0)
        {
            var rim = v / d * radius;
            if (allowDraggingCentre) startPos = new Vector3(position.X - rim.X, position.Y - rim.Y, startPos.Z);
            else knobPos = new Vector3(startPos.X + rim.X, startPos.Y + rim.Y, knobPos.Z);
            v = rim;
        }

        Vector2 result;
        // A round dead zone, tested on the whole offset: with radius 40, an offset of 20 gives
        // length 0.5.
        if (!useAxesBias) result = v.LengthSquared() < deadZone * deadZone ? Vector2.Zero : v / radius;
        else
        {
            float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y);
            // Each axis has its own dead zone, and a weak axis is also dropped when the other is
            // strong. With zones 5 and 10 and radius 40, (30, 8) gives (0.75, 0), while (8, 8)
            // keeps both at 0.2.
            float x = ax < deadZone || (ax < outerDeadzone && ay >= outerDeadzone) ? 0f : v.X / radius;
            float y = ay < deadZone || (ay < outerDeadzone && ax >= outerDeadzone) ? 0f : v.Y / radius;
            result = new Vector2(x, y);
        }

        if (useAbsoluteValues)
        {
            // The dead zone in the same units as result, which is already divided by the radius: 5
            // / 40 is 0.125. Each axis then snaps to -1, 0 or 1, so a diagonal is longer than 1.
            float t = radius > 0 ? deadZone / radius : 0f;
            result = new Vector2(Step(result.X, t), Step(result.Y, t));
        }
        else if (!usePrecision)
        {
            // Without precision only the direction counts, so any input is stretched to length 1.
            // The small limit avoids dividing by zero inside the dead zone.
            float len = result.Length();
            result = len <= 1e-5f ? Vector2.Zero : result / len;
        }
        axes = result;
        UpdateImages(0f, true, false);
    }

    /// <summary>
    /// Needs a threshold above zero, since with 0 a resting value of 0 would give -1; the dead
    /// zone's pixel floor ensures that once PositionControls has run.
    /// </summary>
    static float Step(float value, float threshold) => value <= -threshold ? -1f : value >= threshold ? 1f : 0f;

    /// <summary>
    /// Moves the centre under the finger on one axis; axes keeps its old value until the next
    /// UpdateTouch.
    /// </summary>
    public void ResetStartX() => startPos.X = touchPos.X;
    public void ResetStartY() => startPos.Y = touchPos.Y;

    // ---------------------------------------------------------------- images

    public void UpdateImages(float dt, bool resetAlpha, bool resetPosition)
    {
        if (resetAlpha) imageVisibleTime = fadeOutDelay;
        else if (fadeOutWhenReleased && didMoveAtLeastOnce) imageVisibleTime = MathF.Max(0f, imageVisibleTime - dt);
        UpdateImage(bg, bgParentRect, startPos, bgDefaultLocalPosition, bgDefaultAlpha, dt, resetAlpha, resetPosition);
        UpdateImage(thumb, thumbParentRect, knobPos, thumbDefaultLocalPosition, thumbDefaultAlpha, dt, resetAlpha, resetPosition);
    }

    /// <summary>
    /// The images sit in boxes anchored at their parent's bottom-left corner, so their local
    /// position is their anchored position in canvas units.
    /// </summary>
    void UpdateImage(Image? image, RectTransform? parent, Vector3 screen, Vector3 defaultLocal, float defaultAlpha, float dt,
        bool resetAlpha, bool resetPosition)
    {
        if (image == null) return;
        var box = image.RectTransform;
        if (fingerId != -1)
        {
            float scale = parent?.Canvas?.ScaleFactor ?? 0f;
            if (parent != null && scale > 0)
            {
                var r = parent.ScreenRect;
                // Screen pixels to canvas units from the parent's corner: x 300, parent at 100 and
                // scale 2 give 100.
                box.anchoredPosition = new Vector2((screen.X - r.x) / scale, (screen.Y - r.y) / scale);
            }
            else box.anchoredPosition = new Vector2(screen.X, screen.Y);
        }
        var c = image.color;
        if (resetAlpha) c.a = defaultAlpha;
        else if (imageVisibleTime <= 0) c.a = MathF.Max(0f, c.a - imageFadeSpeed * dt);
        image.color = c;
        // Comes last so that it overrides the touch position set above.
        if (resetPosition) box.anchoredPosition = new Vector2(defaultLocal.X, defaultLocal.Y);
    }

    // ---------------------------------------------------------------- points

    public Vector3 GetScreen() => startPos;
    public Vector3 GetKnobScreen() => knobPos;
    /// <summary>
    /// For callers that measure y from the top: on a 768 pixel high screen, y 100 becomes 668.
    /// </summary>
    public Vector3 GetScreenInvertY() => new(startPos.X, Screen.Height - startPos.Y, startPos.Z);
    public Vector3 GetKnobScreenInvertY() => new(knobPos.X, Screen.Height - knobPos.Y, knobPos.Z);
    public Vector3 GetWorld(float z) => ToWorld(startPos, z);
    public Vector3 GetKnobWorld(float z) => ToWorld(knobPos, z);

    Vector3 ToWorld(Vector3 screen, float z)
    {
        if (guiCamera == null) return Vector3.Zero;
        // Projects just beyond the near plane, then the caller's z replaces the depth without
        // shifting x and y to match it.
        var w = guiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, guiCamera.nearClipPlane + 1e-4f));
        return new Vector3(w.X, w.Y, z);
    }

    /// <summary>
    /// Callers must have checked guiCamera for null, as DisplayDebug does before drawing.
    /// </summary>
    Vector3 ScreenToNear(float x, float y) =>
        guiCamera!.ScreenToWorldPoint(new Vector3(x, y, guiCamera.nearClipPlane + 1e-4f));

    // ---------------------------------------------------------------- debug lines

    protected internal override void LateUpdate() => DisplayDebug();

    public void DisplayDebug()
    {
        if (!displayDebug || guiCamera == null || !DebugDraw.enabled) return;
        var col = displayDebugColour;
        var a = ScreenToNear(rect.x, rect.y);
        var b = ScreenToNear(rect.x + rect.width, rect.y);
        var c = ScreenToNear(rect.x + rect.width, rect.y + rect.height);
        var d = ScreenToNear(rect.x, rect.y + rect.height);
        DebugDraw.DrawLine(a, b, col);
        DebugDraw.DrawLine(b, c, col);
        DebugDraw.DrawLine(c, d, col);
        DebugDraw.DrawLine(d, a, col);
        if (fingerId == -1) return;
        Cross(knobPos, 30f, col);
        Cross(touchPos, 10f, col);
        var prev = ScreenToNear(startPos.X + radius, startPos.Y);
        // Nine chords of 40 degrees close the circle, the last ending at 360 where prev began.
        for (int i = 1; i < 10; i++)
        {
            float angle = i * 40f * MathF.PI / 180f;
            var next = ScreenToNear(startPos.X + MathF.Cos(angle) * radius, startPos.Y + MathF.Sin(angle) * radius);
            DebugDraw.DrawLine(prev, next, col);
            prev = next;
        }
    }

    void Cross(Vector3 p, float size, Color col)
    {
        DebugDraw.DrawLine(ScreenToNear(p.X - size, p.Y), ScreenToNear(p.X + size, p.Y), col);
        DebugDraw.DrawLine(ScreenToNear(p.X, p.Y - size), ScreenToNear(p.X, p.Y + size), col);
    }
}
