using System.Numerics;

namespace Turfline.Platform.UI;

/// <summary>
/// Base of the controls the event system can focus, press and navigate between. It colours its
/// target graphic by state and draws a focus frame around itself while it is selected.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    public enum States { Normal, Selected, Pressed, Disabled }

    public bool interactable = true;
    public Graphic? targetGraphic;
    /// <summary>Colour of the target graphic while selected; clear keeps its own colour.</summary>
    public Color selectedColor = Color.Clear;
    public Color pressedTint = new(0.82f, 0.82f, 0.82f);
    public Color disabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    // White: it stands out on the gold of primary buttons and beside gold markers alike.
    public Color focusColor = new(1f, 1f, 1f);
    public float focusWidth = 4f;
    /// <summary>Whether the focus frame is drawn (a highlight colour alone may be enough).</summary>
    public bool showFocusFrame = true;
    /// <summary>Reached by arrows and d-pad; off for controls the pointer alone uses, or that back already does.</summary>
    public bool navigable = true;

    internal bool pressed;

    public bool IsSelected => EventSystem.Current?.Selected == this;

    public States State => !interactable ? States.Disabled : pressed ? States.Pressed : IsSelected ? States.Selected : States.Normal;

    /// <summary>Selectable now: enabled, active and interactable.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public void Select() => EventSystem.Current?.SetSelected(this);

    /// <summary>Colours the target graphic by state; the canvas calls it before drawing the object.</summary>
    internal void ApplyState()
    {
        var g = targetGraphic;
        if (g != null)
        {
            var state = State;
            var baseColor = state is States.Selected or States.Pressed && selectedColor.a > 0f ? selectedColor : g.color;
            g.stateColor = state switch
            {
                States.Pressed => Multiply(baseColor, pressedTint),
                States.Disabled => Multiply(baseColor, disabledTint),
                _ => baseColor,
            };
            g.hasStateColor = true;
        }
    }

    internal override void Populate(Rect rect, in UiContext ctx)
    {
        var g = targetGraphic;
        if (showFocusFrame && IsSelected && interactable)
        {
            float pad = focusWidth * 1.5f;
            var outer = new Rect(rect.x - pad, rect.y - pad, rect.width + 2 * pad, rect.height + 2 * pad);
            var c = focusColor;
            c.a *= ctx.alpha;
            float radius = g is Image img ? img.cornerRadius + pad : pad;
            UiDrawList.Add(new UiDrawList.Item
            {
                kind = UiDrawList.Kind.Outline, rect = ctx.ToScreen(outer), color = c, cornerRadius = radius * ctx.scale,
                thickness = MathF.Max(2f, focusWidth * ctx.scale), clip = ctx.clip, text = "",
            });
        }
    }

    static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>Enter / gamepad A, or a click released over the control.</summary>
    public virtual void OnSubmit() { }
    public virtual void OnPointerDown(Vector2 point) { }
    public virtual void OnPointerUp(Vector2 point) { }
    public virtual void OnDrag(Vector2 point) { }
    /// <summary>A navigation move while selected; true when the control used it itself (a slider's left/right).</summary>
    public virtual bool OnMove(Vector2 direction) => false;
}

/// <summary>A push button: click on release over it (or on accept), with pointer down/up events.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();
    public readonly UiEvent onPointerDown = new();
    public readonly UiEvent onPointerUp = new();

    public override void OnSubmit()
    {
        if (IsInteractable) onClick.Invoke();
    }

    public override void OnPointerDown(Vector2 point) => onPointerDown.Invoke();
    public override void OnPointerUp(Vector2 point) => onPointerUp.Invoke();
}

/// <summary>An on/off switch; its graphic (a check mark) is shown while on.</summary>
public sealed class Toggle : Selectable
{
    public Graphic? graphic;
    public readonly UiEvent<bool> onValueChanged = new();
    bool isOn;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without telling the listeners (screens refreshing their controls).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (notify) onValueChanged.Invoke(value);
    }

    public override void OnSubmit()
    {
        if (IsInteractable) IsOn = !isOn;
    }

    /// <summary>Right switches on, left off, as on a settings row.</summary>
    public override bool OnMove(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || !IsInteractable) return false;
        IsOn = direction.X > 0;
        return true;
    }

    internal override void Populate(Rect rect, in UiContext ctx)
    {
        if (graphic != null) graphic.Enabled = isOn;
        base.Populate(rect, ctx);
    }
}

/// <summary>A value picked from a list by left/right while selected (a settings row); its arrows serve the mouse.</summary>
public sealed class Stepper : Selectable
{
    /// <summary>−1 for left, +1 for right.</summary>
    public readonly UiEvent<int> onStep = new();

    public override bool OnMove(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || !IsInteractable) return false;
        onStep.Invoke(direction.X > 0 ? 1 : -1);
        return true;
    }

    public override void OnSubmit()
    {
        if (IsInteractable) onStep.Invoke(1);
    }
}

/// <summary>A horizontal slider: drag or click along it, or left/right while it is selected.</summary>
public sealed class Slider : Selectable
{
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Part of the range one left/right press moves (whole numbers move at least 1).</summary>
    public float keyStep = 0.1f;
    public Image? fillImage;
    public RectTransform? handleRect;
    public readonly UiEvent<float> onValueChanged = new();
    float value;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnPointerDown(Vector2 point) => OnDrag(point);

    public override void OnDrag(Vector2 point)
    {
        if (!IsInteractable) return;
        var r = RectTransform.ScreenRect;
        if (r.width <= 0) return;
        float t = Math.Clamp((point.X - r.x) / r.width, 0f, 1f);
        Value = minValue + (maxValue - minValue) * t;
    }

    public override bool OnMove(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || !IsInteractable) return false;
        float step = (maxValue - minValue) * keyStep;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = value + MathF.Sign(direction.X) * step;
        return true;
    }

    internal override void Populate(Rect rect, in UiContext ctx)
    {
        float t = NormalizedValue;
        if (fillImage != null) fillImage.fillAmount = t;
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(t, 0.5f);
            handleRect.anchorMax = new Vector2(t, 0.5f);
            handleRect.anchoredPosition = Vector2.Zero;
        }
        base.Populate(rect, ctx);
    }
}
