namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Base of the widgets a player presses (buttons, sliders, toggles): an interactable switch and
/// colour tints of its target graphic for the normal, highlighted (pointer over), pressed and
/// disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;

    /// <summary>The graphic that is tinted; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    /// <summary>Tints per state.</summary>
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>Tints the target graphic by state; off leaves its colour alone.</summary>
    public bool UseColorTint = true;

    [NonSerialized] int _pressCount;
    [NonSerialized] int _insideCount;
    [NonSerialized] bool _mouseHover;

    /// <summary>Takes presses when true; drawn with the disabled tint when false.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressCount = 0;
            ApplyTint(false);
        }
    }

    /// <summary>Interactable, enabled and on a live object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>True while a pointer holds the widget down.</summary>
    public bool IsPressed => _pressCount > 0 && _insideCount > 0;

    /// <summary>True while a pointer is over the widget.</summary>
    public bool IsPointerInside => _insideCount > 0;

    /// <summary>True while the free desktop mouse rests over the widget with no button held.</summary>
    public bool IsMouseOver => _mouseHover;

    /// <summary>True while a gamepad's focus is on the widget (see <see cref="PadNavigation"/>).</summary>
    public bool HasPadFocus => _padFocus;

    [NonSerialized] bool _padFocus;

    internal void SetPadFocus(bool focused)
    {
        if (_padFocus == focused) return;
        _padFocus = focused;
        ApplyTint(false);
    }

    internal void SetMouseHover(bool over)
    {
        if (_mouseHover == over) return;
        _mouseHover = over;
        ApplyTint(false);
    }

    Graphic? Target => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<Graphic>();

    /// <summary>The image that is tinted (the target graphic when it is an image, else the image on this object).</summary>
    public Image? Image => Target as Image ?? GetComponent<Image>();

    protected override void OnEnable() => ApplyTint(true);

    protected override void OnDisable()
    {
        _pressCount = 0;
        _insideCount = 0;
        _mouseHover = false;
        _padFocus = false;
        var g = Target;
        if (g != null && UseColorTint) g.CrossFadeTint(Color.White, 0f, instant: true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        _pressCount++;
        ApplyTint(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (_pressCount > 0) _pressCount--;
        ApplyTint(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _insideCount++;
        ApplyTint(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (_insideCount > 0) _insideCount--;
        ApplyTint(false);
    }

    /// <summary>The tint for the current state, before the multiplier.</summary>
    public Color StateColor =>
        !_interactable ? Colors.Disabled :
        IsPressed ? Colors.Pressed :
        IsPointerInside || _mouseHover || _padFocus ? Colors.Highlighted :
        Colors.Normal;

    void ApplyTint(bool instant)
    {
        if (!UseColorTint) return;
        var g = Target;
        if (g == null) return;
        g.CrossFadeTint(StateColor * Colors.ColorMultiplier, Colors.FadeDuration, instant);
    }
}
