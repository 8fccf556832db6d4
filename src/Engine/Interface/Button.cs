using Engine.Graphics;

namespace Engine.Interface;

/// <summary>
/// A pressable element: click listeners run when the pointer is released over the button it went down on,
/// while the button is interactable. Its target graphic (the image on its object unless set) is tinted by
/// state: normal, highlighted under the pointer, pressed, and disabled. The pointer events of
/// <see cref="PointerEvents"/> are raised whether or not it is interactable.
/// </summary>
public sealed class Button : PointerEvents
{
    private bool _interactable = true;
    private bool _focused;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>The graphic tinted by the button's state; the graphic on the button's own object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? SceneObject.GetComponent<Graphic>();
        set
        {
            if (TargetGraphic != null) TargetGraphic.StateTint = Color.White;
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }

    /// <summary>Whether keyboard focus can land here; off for a button with keys of its own.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The keyboard's focus is on it (shown like the pointer's hover).</summary>
    public bool IsFocused
    {
        get => _focused;
        internal set { _focused = value; ApplyTint(); }
    }

    public bool IsPressed { get; private set; }

    /// <summary>The tint for the present state.</summary>
    public Color StateColor => !_interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || _focused ? HighlightedColor : NormalColor;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        SetState(hovered: true, IsPressed);
        base.OnPointerEnter(eventData);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        SetState(hovered: false, IsPressed);
        base.OnPointerExit(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        SetState(IsHovered, pressed: _interactable);
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        SetState(IsHovered, pressed: false);
        base.OnPointerUp(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!_interactable) return;
        base.OnPointerClick(eventData);
    }

    /// <summary>A press by a key or a gamepad button: the click listeners run as for a tap, while interactable.</summary>
    internal void PressByKey(PointerEventData data)
    {
        if (_interactable && IsActiveAndEnabled) base.OnPointerClick(data);
    }

    /// <summary>Presses the button as a key would: its click listeners run, if it is interactable and shown.</summary>
    public void Press() => PressByKey(new PointerEventData { Position = ElementPath.ScreenCentre(RectTransform.Of(SceneObject)) });

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        _focused = false;
        if (TargetGraphic != null) TargetGraphic.StateTint = Color.White;
    }

    private void SetState(bool hovered, bool pressed)
    {
        IsHovered = hovered;
        IsPressed = pressed;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target != null) target.StateTint = StateColor;
    }
}
