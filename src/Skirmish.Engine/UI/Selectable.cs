namespace Skirmish.Engine;

/// <summary>Tints of a selectable's target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable or not, and a state (normal, highlighted while the mouse is over
/// it, pressed while a pointer is down on it, disabled) shown as a tint of <see cref="targetGraphic"/>.
/// A control that is not interactable (or under a non-interactable <see cref="CanvasGroup"/>) ignores
/// the pointer.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool interactableValue = true;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    internal bool hovered, pressed;

    internal override void OnAttached()
    {
        if (gameObjectValue.GetComponent<RectTransform>() == null) gameObjectValue.AddComponent<RectTransform>();
    }

    public RectTransform rectTransform => GetComponent<RectTransform>()!;

    public bool interactable
    {
        get => interactableValue;
        set { interactableValue = value; if (!value) pressed = false; ApplyTint(); }
    }

    /// <summary>Interactable, enabled, active and not under a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    internal void ApplyTint()
    {
        if (targetGraphic == null) return;
        var c = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        targetGraphic.stateTint = c * colors.colorMultiplier;
    }

    public override void LateUpdate() => ApplyTint();

    internal override void EngineEnable()
    {
        targetGraphic ??= GetComponent<Graphic>();
        base.EngineEnable();
        ApplyTint();
    }

    internal override void EngineDisable()
    {
        hovered = pressed = false;
        base.EngineDisable();
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) { pressed = true; ApplyTint(); } }
    public virtual void OnPointerUp(PointerEventData e) { pressed = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { hovered = false; ApplyTint(); }
}

/// <summary>A push button: a click (down and up on it) calls onClick while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Presses the button from code, as a click would (nothing when not interactable).</summary>
    public void Press() { if (IsInteractable()) onClick.Invoke(); }
}

/// <summary>Keeps at most one toggle of the group on (exactly one unless allowSwitchOff).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    internal readonly List<Toggle> toggles = new();

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public void SetAllTogglesOff() { foreach (var t in toggles.ToArray()) t.isOn = false; }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOnValue;
    ToggleGroup? groupValue;
    public Graphic? graphic;
    public readonly UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.toggles.Remove(this);
            groupValue = value;
            if (value != null)
            {
                value.toggles.Add(this);
                if (isOnValue) value.NotifyOn(this);
            }
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) { UpdateGraphic(); return; }
        isOnValue = value;
        if (value) groupValue?.NotifyOn(this);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void UpdateGraphic() { if (graphic != null) graphic.toggleAlpha = isOnValue ? 1f : 0f; }

    internal override void EngineEnable() { base.EngineEnable(); UpdateGraphic(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        // In a group that must keep one toggle on, the toggle that is on stays on.
        if (isOnValue && groupValue != null && !groupValue.allowSwitchOff) return;
        isOn = !isOnValue;
    }

    internal override void EngineDestroy() { groupValue?.toggles.Remove(this); base.EngineDestroy(); }
}

/// <summary>
/// A value between minValue and maxValue, set by pressing or dragging along the slider (left to
/// right). The fill rectangle's right anchor and the handle's anchors follow the normalised value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    float minValueField, maxValueField = 1f, valueField;
    bool wholeNumbersValue;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public readonly UiEvent<float> onValueChanged = new();

    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, true); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, true); } }
    public bool wholeNumbers { get => wholeNumbersValue; set { wholeNumbersValue = value; Set(valueField, true); } }
    public float value { get => valueField; set => Set(value, true); }

    public float normalizedValue
    {
        get => maxValueField == minValueField ? 0f : Math.Clamp((valueField - minValueField) / (maxValueField - minValueField), 0f, 1f);
        set => this.value = minValueField + (maxValueField - minValueField) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        float lo = Math.Min(minValueField, maxValueField), hi = Math.Max(minValueField, maxValueField);
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        if (wholeNumbersValue) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (axis == 0) { if (reverse) min.X = 1f - n; else max.X = n; }
            else { if (reverse) min.Y = 1f - n; else max.Y = n; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            float p = reverse ? 1f - n : n;
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            if (axis == 0) { min.X = max.X = p; min.Y = 0f; max.Y = 1f; }
            else { min.Y = max.Y = p; min.X = 0f; max.X = 1f; }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    internal override void EngineEnable() { base.EngineEnable(); UpdateVisuals(); }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }

    /// <summary>Sets the value from a screen point (pixels, y up) along the slider's track.</summary>
    public void SetFromPointer(Vector2 screenPoint)
    {
        // The track is the handle's (or the fill's) parent area when there is one, else the slider itself.
        var track = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        var local = track.ScreenToLocal(screenPoint);
        if (local is not Vector2 l) return;
        var r = track.rect;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        float t = horizontal ? (r.width > 0 ? (l.X - r.x) / r.width : 0f) : (r.height > 0 ? (l.Y - r.y) / r.height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1f - t;
        normalizedValue = t;
    }
}
