namespace Roadwise.Engine;

/// <summary>
/// The common part of buttons and toggles: whether they respond, and the colour their target graphic
/// takes in each state. The state follows the pointers as the interface routes them.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _targetChosen;
    private RectTransform? _rectTransform;

    private protected Selectable()
    {
    }

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetChosen && _targetGraphic is null && Owner is not null)
            {
                AdoptDefaultTarget(GetComponent<Graphic>());
            }
            return _targetGraphic;
        }
        set
        {
            _targetChosen = true;
            _targetGraphic = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>Interactable, enabled, on an active object, and no canvas group above it says otherwise.</summary>
    public bool IsInteractable => Interactable && Live && RectTransform.GroupInteractable;

    public SelectableState State
    {
        get
        {
            if (!IsInteractable)
            {
                return SelectableState.Disabled;
            }
            var ui = World.Ui;
            var hovered = ui.IsHovering(this);
            if (hovered && ui.IsPressing(this))
            {
                return SelectableState.Pressed;
            }
            return hovered ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    internal Color StateColor => State switch
    {
        SelectableState.Highlighted => HighlightedColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>What Enter, Space or the gamepad's south button do to the focused widget.</summary>
    internal virtual void Activate()
    {
    }

    internal void AdoptDefaultTarget(Graphic? graphic)
    {
        if (_targetChosen || _targetGraphic is not null || graphic is null)
        {
            return;
        }
        _targetGraphic = graphic;
        graphic.TintedBy = this;
    }

    internal override void EngineAwake()
    {
        _ = RectTransform;
        _ = TargetGraphic;
    }

    internal override void EngineEnable()
    {
        // Another selectable may have claimed the graphic while this one was off.
        if (_targetGraphic is not null)
        {
            _targetGraphic.TintedBy = this;
        }
    }

    // The state is read from the interface's pointer records; these only make this object the
    // one that hovers and presses are attributed to.
    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
    }
}
