using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform.UI;

/// <summary>
/// Routes input to the UI. The mouse hovers (which selects), presses, drags and clicks; arrows,
/// the d-pad and the left stick move the selection to the nearest control in that direction
/// (holding repeats); Enter, Space or A accepts; Esc or B goes back. Everything is served inside
/// the topmost <see cref="NavigationScope"/> only. A full-screen advert sits over every canvas and
/// takes the input while it is up: the UI sees none of it.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const float repeatDelay = 0.4f;
    public const float repeatRate = 0.12f;
    const float stickThreshold = 0.5f;

    public static EventSystem? Current { get; private set; }

    /// <summary>Esc / B when no scope takes input.</summary>
    public readonly UiEvent onBack = new();
    /// <summary>Keys or the d-pad moved the selection, or changed the selected control's value.</summary>
    public readonly UiEvent onNavigate = new();
    /// <summary>Esc / B was pressed, whoever takes it.</summary>
    public readonly UiEvent onBackPressed = new();

    readonly List<Selectable> all = new(64);
    readonly List<Selectable> candidates = new(64);
    readonly List<ScrollRect> scrolls = new(8);
    Selectable? selected, pressedControl;
    NavigationScope? scope;
    Vector2 lastMouse;
    bool mouseKnown;
    Vector2 heldDirection;
    float nextRepeat;
    bool coveredLastFrame;

    public Selectable? Selected => selected;
    public NavigationScope? ActiveScope => scope;
    public IReadOnlyList<Selectable> Candidates => candidates;

    protected internal override void Awake() => Current = this;

    protected internal override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    public void SetSelected(Selectable? s)
    {
        if (s == selected) return;
        selected = s;
        // A button held down under the pointer lets go when the focus moves on: one highlighted control at a time.
        if (pressedControl != null && pressedControl != s) ReleasePress();
        if (s == null) return;
        var sc = ScopeOf(s);
        if (sc != null) sc.lastSelected = s;
        s.GetComponentInParent<ScrollRect>()?.ScrollIntoView(s.RectTransform);
    }

    static NavigationScope? ScopeOf(Selectable s) => s.GetComponentInParent<NavigationScope>();

    protected internal override void Update() => Process();

    /// <summary>One frame of input handling (the update; tests may call it directly).</summary>
    public void Process()
    {
        if (SwallowedByAdvert() || Suspended) return;
        Gather();
        var dropdown = selected as Dropdown;
        if (dropdown != null && dropdown.IsExpanded)
        {
            ProcessOpenDropdown(dropdown);
            return;
        }
        ProcessPointer();
        ProcessKeys();
    }

    /// <summary>
    /// True while a full-screen advert or the advert inspector covers the UI, and on the frame after one was up: the key
    /// that closes an advert (its back key is the UI's back key too) may be read after the advert
    /// has gone in the same frame, and it belongs to the advert.
    /// </summary>
    bool SwallowedByAdvert()
    {
        bool covered = Ads.CoversUi;
        bool swallow = covered || coveredLastFrame;
        coveredLastFrame = covered;
        if (!swallow) return false;
        // A press that began before the advert ends without a click.
        if (pressedControl != null) ReleasePress();
        return true;
    }

    void ReleasePress()
    {
        var p = pressedControl!;
        pressedControl = null;
        p.pressed = false;
        p.OnPointerUp(Input.MousePosition);
    }

    /// <summary>Set by a screen that reads raw keys for a while (capturing a key to bind): no navigation meanwhile.</summary>
    public static bool Suspended { get; set; }

    /// <summary>False while a full-screen advert or the advert inspector covers the UI; for screens that read keys of their own.</summary>
    public static bool TakesInput => !Ads.CoversUi;

    void Gather()
    {
        all.Clear();
        candidates.Clear();
        Canvas.CollectSelectables(all);
        scope = null;
        bool found = false;
        for (int i = all.Count - 1; i >= 0 && !found; i--)
        {
            var sc = ScopeOf(all[i]);
            if (sc != null && !sc.interactable) continue;
            scope = sc;
            found = true;
        }
        if (!found) { selected = null; return; }
        for (int i = 0; i < all.Count; i++)
            if (all[i].interactable && ScopeOf(all[i]) == scope) candidates.Add(all[i]);

        if (selected != null && (!candidates.Contains(selected) || !selected.IsInteractable))
        {
            if (selected is Dropdown d) d.Close();
            selected = null;
        }
        if (selected == null && candidates.Count > 0)
        {
            Selectable? pick = null;
            if (scope?.lastSelected != null && candidates.Contains(scope.lastSelected)) pick = scope.lastSelected;
            else if (scope?.firstSelected != null && candidates.Contains(scope.firstSelected)) pick = scope.firstSelected;
            SetSelected(pick ?? candidates[0]);
        }
    }

    Selectable? HitTest(Vector2 point)
    {
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (candidates[i].RectTransform.ContainsScreenPoint(point)) return candidates[i];
        return null;
    }

    void ProcessPointer()
    {
        var mouse = Input.MousePosition;
        bool moved = !mouseKnown || Vector2.DistanceSquared(mouse, lastMouse) > 1f;
        mouseKnown = true;
        lastMouse = mouse;
        var hovered = HitTest(mouse);
        if (moved && hovered != null && pressedControl == null) SetSelected(hovered);

        if (Input.GetMouseButtonDown(0) && hovered != null)
        {
            pressedControl = hovered;
            hovered.pressed = true;
            SetSelected(hovered);
            hovered.OnPointerDown(mouse);
        }
        else if (pressedControl != null && Input.GetMouseButton(0))
        {
            if (moved) pressedControl.OnDrag(mouse);
        }
        else if (pressedControl != null)
        {
            var p = pressedControl;
            pressedControl = null;
            p.pressed = false;
            p.OnPointerUp(mouse);
            if (hovered == p) p.OnSubmit();
        }

        float wheel = Input.MouseWheel;
        if (wheel != 0f)
        {
            scrolls.Clear();
            Canvas.Collect(scrolls);
            for (int i = scrolls.Count - 1; i >= 0; i--)
            {
                var sr = scrolls[i];
                if (sr.GetComponentInParent<NavigationScope>() != scope || !sr.RectTransform.ContainsScreenPoint(mouse)) continue;
                sr.ScrollBy(-wheel * sr.scrollSensitivity);
                break;
            }
        }
    }

    void ProcessKeys()
    {
        var dir = ReadDirection(out bool fresh);
        if (dir != Vector2.Zero && fresh && selected != null && !selected.OnMove(dir))
        {
            var next = FindInDirection(selected, dir);
            if (next != null)
            {
                SetSelected(next);
                onNavigate.Invoke();
            }
            else if (dir.Y != 0f) ScrollScope(dir.Y);
        }
        else if (dir != Vector2.Zero && fresh && selected != null)
        {
            onNavigate.Invoke();
        }
        else if (dir != Vector2.Zero && fresh && selected == null && candidates.Count > 0)
        {
            SetSelected(candidates[0]);
            onNavigate.Invoke();
        }

        if (SubmitPressed()) selected?.OnSubmit();
        else if (BackPressed()) Back();
    }

    // Up or down with nothing to move to scrolls the screen's scroll view, so keys reach long texts too.
    void ScrollScope(float up)
    {
        scrolls.Clear();
        Canvas.Collect(scrolls);
        for (int i = scrolls.Count - 1; i >= 0; i--)
        {
            var sr = scrolls[i];
            if (sr.GetComponentInParent<NavigationScope>() != scope || sr.Range <= 0f) continue;
            sr.ScrollBy(-MathF.Sign(up) * sr.scrollSensitivity);
            break;
        }
    }

    void Back()
    {
        onBackPressed.Invoke();
        if (scope != null) scope.onBack.Invoke();
        else onBack.Invoke();
    }

    void ProcessOpenDropdown(Dropdown d)
    {
        var dir = ReadDirection(out bool fresh);
        if (fresh && dir.Y != 0f) d.MoveHighlight(dir.Y > 0 ? -1 : 1);
        var mouse = Input.MousePosition;
        int item = d.ItemAt(mouse);
        if (Input.GetMouseButtonDown(0))
        {
            if (item >= 0) d.Choose(item);
            else if (!d.RectTransform.ContainsScreenPoint(mouse)) d.Close();
            else d.Close();
            return;
        }
        if (SubmitPressed()) d.Choose(d.HighlightedIndex);
        else if (BackPressed()) d.Close();
    }

    /// <summary>
    /// The candidate a move goes to. Controls lying in line with this one (their extent across the
    /// move overlaps it) come first, the nearest edge to edge: so down from a wide control reaches the
    /// row of small buttons right under it, not a wide one further on. Otherwise the nearest centre
    /// in the direction, preferring ones in line: the distance along it plus twice the distance across.
    /// </summary>
    public Selectable? FindInDirection(Selectable from, Vector2 dir)
    {
        var fr = from.RectTransform.ScreenRect;
        var c = fr.Center;
        Selectable? best = null, bestInLine = null;
        float bestScore = float.MaxValue, bestGap = float.MaxValue, bestAcross = float.MaxValue;
        bool horizontal = MathF.Abs(dir.X) > MathF.Abs(dir.Y);
        for (int i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (s == from || !s.navigable) continue;
            var r = s.RectTransform.ScreenRect;
            var d = r.Center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            bool inLine = horizontal ? r.y < fr.YMax - 1f && r.YMax > fr.y + 1f : r.x < fr.XMax - 1f && r.XMax > fr.x + 1f;
            if (inLine)
            {
                float gap = horizontal ? (dir.X > 0 ? r.x - fr.XMax : fr.x - r.XMax) : (dir.Y > 0 ? r.y - fr.YMax : fr.y - r.YMax);
                gap = MathF.Max(0f, gap);
                if (gap < bestGap - 0.5f || (gap < bestGap + 0.5f && across < bestAcross))
                {
                    bestGap = gap;
                    bestAcross = across;
                    bestInLine = s;
                }
            }
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return bestInLine ?? best;
    }

    Vector2 ReadDirection(out bool fresh)
    {
        Vector2 dir = Vector2.Zero;
        if (Input.GetKey(Key.Up)) dir = new Vector2(0, 1);
        else if (Input.GetKey(Key.Down)) dir = new Vector2(0, -1);
        else if (Input.GetKey(Key.Left)) dir = new Vector2(-1, 0);
        else if (Input.GetKey(Key.Right)) dir = new Vector2(1, 0);
        for (int pad = 0; pad < InputSnapshot.MaxPads && dir == Vector2.Zero; pad++)
        {
            if (!Input.IsPadConnected(pad)) continue;
            if (Input.GetPadButton(pad, PadButton.DpadUp)) dir = new Vector2(0, 1);
            else if (Input.GetPadButton(pad, PadButton.DpadDown)) dir = new Vector2(0, -1);
            else if (Input.GetPadButton(pad, PadButton.DpadLeft)) dir = new Vector2(-1, 0);
            else if (Input.GetPadButton(pad, PadButton.DpadRight)) dir = new Vector2(1, 0);
            else
            {
                float x = Input.GetPadAxis(pad, PadAxis.LeftX), y = Input.GetPadAxis(pad, PadAxis.LeftY);
                if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) > stickThreshold)
                    dir = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
            }
        }

        float now = GameTime.RealTime;
        if (dir == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            fresh = false;
            return dir;
        }
        if (dir != heldDirection)
        {
            heldDirection = dir;
            nextRepeat = now + repeatDelay;
            fresh = true;
        }
        else if (now >= nextRepeat)
        {
            nextRepeat = now + repeatRate;
            fresh = true;
        }
        else fresh = false;
        return dir;
    }

    static bool SubmitPressed()
    {
        // Alt+Enter switches the window to fullscreen and back; it is not a click.
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if ((!alt && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))) || Input.GetKeyDown(Key.Space)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.A)) return true;
        return false;
    }

    static bool BackPressed()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.B)) return true;
        return false;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetAll, StaticResets.subsystemOrder + 14);

    internal static void ResetAll()
    {
        Current = null;
        Suspended = false;
    }
}
