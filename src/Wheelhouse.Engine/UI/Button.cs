namespace Wheelhouse.Engine;

/// <summary>
/// A clickable element: a press and release over it (with no drag between) runs its click
/// listeners. It tints its target graphic (the graphic on its own object unless set) while
/// hovered, pressed or not interactable; the graphic's own colour is left alone.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, INavigable
{
    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;
    private Graphic? targetGraphic;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the button's state; the first graphic on its object by default.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GameObject.GetComponent<Graphic>();
        set
        {
            if (targetGraphic is not null) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public void AddListener(Action a) => OnClick.AddListener(a);
    public void RemoveListener(Action a) => OnClick.RemoveListener(a);
    public void RemoveAllListeners() => OnClick.RemoveAllListeners();

    /// <summary>Runs the click listeners, as a click does (whatever the button's state: callers check).</summary>
    public void Press()
    {
        if (EngineContext.Current is { } context) context.EventSystem.ButtonPressed?.Invoke(this);
        OnClick.Invoke();
    }

    bool INavigable.CanNavigate => interactable;

    void INavigable.OnSubmit()
    {
        if (interactable && IsActiveAndEnabled) Press();
    }

    bool INavigable.OnNavigateSideways(int direction) => false;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        Press();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = false;
        if (targetGraphic.IsAlive()) targetGraphic!.Tint = Color.White;
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (!g.IsAlive()) return;
        g!.Tint = !interactable ? DisabledColor
            : pointerDown && pointerInside ? PressedColor
            : pointerInside ? HighlightedColor
            : NormalColor;
    }
}
