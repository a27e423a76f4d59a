// One file on purpose: layout, pointer routing and the draw list walk the same canvases in the same
// order each frame, and routing needs the layout of that very frame.
using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The world's interface: the canvases, their layout, pointer routing and the draw list. Each frame
/// it lays out and routes the pointers right after input (so behaviours see the clicks in the same
/// frame) and lays out again at the end of the frame for the host to draw.
/// <para>
/// A press goes to the top-most raycast target under the pointer, walking up from it to the first
/// object with a handler for each kind of event. Up and drag events go to the handlers found at the
/// press even when the pointer has left them; a click fires on release when the pointer is over
/// the same click handler again.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _ordered = new(256);
    private readonly List<PointerSlot> _slots = new();
    private bool _canvasOrderDirty;

    internal UiSystem(World world)
    {
        _world = world;
        Navigator = new UiNavigator(this);
    }

    private enum EventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    /// <summary>
    /// The widget the keyboard and the gamepad work on, shown with a ring; null while no
    /// <see cref="FocusScope"/> is open or the open one has nothing to focus.
    /// </summary>
    public Selectable? Selected => Navigator.Selected;

    /// <summary>Colour of the ring round the focused widget.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.82f, 0.15f, 1f);

    /// <summary>Canvas units between a focused widget's edge and its ring, and the ring's width.</summary>
    public float FocusRingWidth { get; set; } = 4f;

    internal UiNavigator Navigator { get; }

    internal IReadOnlyList<Graphic> OrderedGraphics => _ordered;

    /// <summary>Moves the focus to a widget (a screen's way forward after a change, say).</summary>
    public void Select(Selectable? selectable) => Navigator.Select(selectable);

    /// <summary>Window pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The live canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>
    /// True while the pointer is over a raycast target, or while a press that began on one is held
    /// (and in the frame it is let go), so the game's 3D input can ignore it.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        var slot = FindSlot(pointerId);
        if (slot?.Hit is not null)
        {
            return true;
        }
        return _world.Input.GetPointer(pointerId)?.OverUi == true;
    }

    /// <summary>The top-most graphic that catches the pointer at a window point, laid out as of now.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Layout();
        return RaycastLaidOut(screenPoint);
    }

    /// <summary>Fills <paramref name="items"/> (cleared first) with everything to draw, bottom first.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        Layout();
        for (var i = 0; i < _ordered.Count; i++)
        {
            var graphic = _ordered[i];
            var rect = graphic.RectTransform;
            var alpha = rect.GroupAlpha;
            if (alpha <= 0f)
            {
                continue;
            }
            var tint = graphic.Tint;
            var context = new Graphic.DrawContext(rect.ScreenRectLaidOut, tint with { A = tint.A * alpha },
                rect.CanvasScale * rect.FactorLaidOut.Y, rect.Rotation, rect.ScreenPivotLaidOut);
            graphic.AddDrawItems(items, context);
        }
        AddFocusRing(items);
        // Fully transparent items (a faded-out panel) would only cost the host draw calls.
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Color.A > 0f)
            {
                items[kept++] = items[i];
            }
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    /// <summary>The ring round the focused widget, drawn right after the widget and its contents.</summary>
    private void AddFocusRing(List<UiDrawItem> items)
    {
        var selected = Navigator.Selected;
        if (selected is null || !Navigator.Reachable(selected))
        {
            return;
        }
        var after = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (Under(items[i].Graphic.Transform, selected.Transform))
            {
                after = i;
            }
        }
        if (after < 0)
        {
            return;
        }
        var rect = selected.RectTransform;
        var scale = rect.PixelScale;
        var gap = FocusRingWidth * scale;
        var radius = selected.TargetGraphic is Panel panel ? panel.CornerRadius * scale + gap : gap;
        var ring = new UiDrawItem(items[after].Graphic, UiDrawKind.Frame, rect.ScreenRectLaidOut.Inset(-gap), FocusColor, radius, null,
            new UiRect(0f, 0f, 1f, 1f), 1f, 0f, rect.Rotation, rect.ScreenPivotLaidOut, gap);
        items.Insert(after + 1, ring);
    }

    private static bool Under(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }
        return false;
    }

    internal bool IsHovering(Component selectable)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Enter == selectable)
            {
                return true;
            }
        }
        return false;
    }

    internal bool IsPressing(Component selectable)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Pressing && _slots[i].Down == selectable)
            {
                return true;
            }
        }
        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _canvasOrderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void CanvasOrderChanged() => _canvasOrderDirty = true;

    internal void ProcessInput(InputState input)
    {
        Layout();
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var pointer = pointers[i];
            var slot = Slot(pointer.Id);
            if (!pointer.IsDown && !pointer.ReleasedThisFrame)
            {
                pointer.OverUi = false;
            }
            // The mouse hovers whenever it is known; a touch only exists while it is down.
            var hovers = pointer.Id == 0 || pointer.IsDown || pointer.ReleasedThisFrame;
            var hit = hovers ? RaycastLaidOut(pointer.Position) : null;
            slot.Hit = hit;
            var data = slot.Data;
            data.Position = pointer.Position;
            data.Delta = pointer.Delta;
            data.PressPosition = pointer.PressPosition;
            data.Hovered = hit?.GameObject;
            UpdateHover(slot, hit);
            if (pointer.PressedThisFrame)
            {
                Press(slot, hit, pointer);
            }
            else if (pointer.IsDown && slot.Pressing)
            {
                Drag(slot, pointer);
            }
            if (pointer.ReleasedThisFrame && slot.Pressing)
            {
                Release(slot, hit);
            }
        }
        Navigator.Process(input, _world.Time.UnscaledDeltaTime);
    }

    internal void LateLayout() => Layout();

    /// <summary>Brings every live canvas's rectangles up to date and lists its graphics in draw order.</summary>
    internal void Layout()
    {
        SortCanvases();
        _ordered.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.Live)
            {
                continue;
            }
            var rect = canvas.RectTransform;
            rect.RefreshAsRoot(canvas);
            float alpha = 1f;
            bool interactable = true, blocks = true;
            // A nested canvas still answers to the groups above it.
            for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            {
                Combine(t.GameObject, ref alpha, ref interactable, ref blocks);
            }
            Visit(rect, alpha, interactable, blocks);
        }
    }

    private void Visit(RectTransform rect, float alpha, bool interactable, bool blocks)
    {
        var go = rect.GameObject;
        Combine(go, ref alpha, ref interactable, ref blocks);
        rect.GroupAlpha = alpha;
        rect.GroupInteractable = interactable;
        rect.GroupBlocksRaycasts = blocks;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.Live)
            {
                _ordered.Add(graphic);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() is not null)
            {
                continue;
            }
            var childRect = child.GetComponent<RectTransform>();
            if (childRect is null)
            {
                // Not an interface object (a 3D preview parked under a panel): nothing below it is laid out.
                continue;
            }
            childRect.RefreshFrom(rect);
            Visit(childRect, alpha, interactable, blocks);
        }
    }

    private static void Combine(GameObject go, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.Live)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
    }

    internal Graphic? RaycastLaidOut(Vector2 screenPoint)
    {
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var graphic = _ordered[i];
            if (!graphic.RaycastTarget || !graphic.Live)
            {
                continue;
            }
            var rect = graphic.RectTransform;
            if (rect.GroupBlocksRaycasts && rect.ScreenRectLaidOut.Contains(screenPoint))
            {
                return graphic;
            }
        }
        return null;
    }

    private void UpdateHover(PointerSlot slot, Graphic? hit)
    {
        var go = hit?.GameObject;
        var exit = FindHandler<IPointerExitHandler>(go);
        var enter = FindHandler<IPointerEnterHandler>(go);
        if (slot.Exit != exit)
        {
            Dispatch(slot.Exit, slot.Data, EventKind.Exit);
            slot.Exit = exit;
        }
        if (slot.Enter != enter)
        {
            slot.Enter = enter;
            Dispatch(enter, slot.Data, EventKind.Enter);
        }
    }

    private void Press(PointerSlot slot, Graphic? hit, PointerState pointer)
    {
        pointer.OverUi = hit is not null;
        slot.Pressing = hit is not null;
        slot.Dragging = false;
        var go = hit?.GameObject;
        slot.Down = FindHandler<IPointerDownHandler>(go);
        slot.Up = FindHandler<IPointerUpHandler>(go);
        slot.Click = FindHandler<IPointerClickHandler>(go);
        slot.BeginDrag = FindHandler<IBeginDragHandler>(go);
        slot.Drag = FindHandler<IDragHandler>(go);
        slot.EndDrag = FindHandler<IEndDragHandler>(go);
        var data = slot.Data;
        data.PressTarget = go;
        data.IsDragging = false;
        // Where the keys are in use, a click moves the focus too, so Enter goes on from there.
        if (Navigator.Active && FindHandler<Selectable>(go) is Selectable { IsInteractable: true } pressed)
        {
            Navigator.Select(pressed);
        }
        Dispatch(slot.Down, data, EventKind.Down);
    }

    private void Drag(PointerSlot slot, PointerState pointer)
    {
        if (slot.Drag is null && slot.BeginDrag is null && slot.EndDrag is null)
        {
            return;
        }
        var data = slot.Data;
        if (!slot.Dragging)
        {
            var moved = pointer.Position - pointer.PressPosition;
            if (moved == Vector2.Zero || moved.Length() < DragThreshold)
            {
                return;
            }
            slot.Dragging = true;
            data.IsDragging = true;
            Dispatch(slot.BeginDrag, data, EventKind.BeginDrag);
            Dispatch(slot.Drag, data, EventKind.Drag);
            return;
        }
        if (pointer.Delta != Vector2.Zero)
        {
            Dispatch(slot.Drag, data, EventKind.Drag);
        }
    }

    private void Release(PointerSlot slot, Graphic? hit)
    {
        var data = slot.Data;
        Dispatch(slot.Up, data, EventKind.Up);
        if (slot.Click is not null && FindHandler<IPointerClickHandler>(hit?.GameObject) == slot.Click)
        {
            Dispatch(slot.Click, data, EventKind.Click);
        }
        if (slot.Dragging)
        {
            data.IsDragging = false;
            Dispatch(slot.EndDrag, data, EventKind.EndDrag);
        }
        slot.EndPress();
    }

    /// <summary>The first live component implementing the handler, on the object or up its parents.</summary>
    internal static Component? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.Live)
                {
                    return c;
                }
            }
        }
        return null;
    }

    private static void Dispatch(Component? target, PointerEventData data, EventKind kind)
    {
        if (target is null || !target.Live)
        {
            return;
        }
        var scale = target.GetComponent<RectTransform>()?.CanvasScale ?? 1f;
        data.CanvasPosition = data.Position / scale;
        try
        {
            switch (kind)
            {
                case EventKind.Enter:
                    ((IPointerEnterHandler)target).OnPointerEnter(data);
                    break;
                case EventKind.Exit:
                    ((IPointerExitHandler)target).OnPointerExit(data);
                    break;
                case EventKind.Down:
                    ((IPointerDownHandler)target).OnPointerDown(data);
                    break;
                case EventKind.Up:
                    ((IPointerUpHandler)target).OnPointerUp(data);
                    break;
                case EventKind.Click:
                    ((IPointerClickHandler)target).OnPointerClick(data);
                    break;
                case EventKind.BeginDrag:
                    ((IBeginDragHandler)target).OnBeginDrag(data);
                    break;
                case EventKind.Drag:
                    ((IDragHandler)target).OnDrag(data);
                    break;
                default:
                    ((IEndDragHandler)target).OnEndDrag(data);
                    break;
            }
        }
        catch (Exception ex)
        {
            // One faulty handler must not stop the other pointers or the frame.
            EngineLog.Error("ui", $"{kind} handler of {target} threw: {ex}");
        }
    }

    private void SortCanvases()
    {
        if (!_canvasOrderDirty)
        {
            return;
        }
        _canvasOrderDirty = false;
        // Insertion sort: stable (equal orders keep the order they appeared in) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }

    private PointerSlot? FindSlot(int id)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Id == id)
            {
                return _slots[i];
            }
        }
        return null;
    }

    private PointerSlot Slot(int id)
    {
        var slot = FindSlot(id);
        if (slot is null)
        {
            slot = new PointerSlot(id);
            _slots.Add(slot);
        }
        return slot;
    }

    /// <summary>What the interface remembers about one pointer between frames.</summary>
    private sealed class PointerSlot
    {
        public PointerSlot(int id)
        {
            Id = id;
            Data = new PointerEventData(id);
        }

        public int Id { get; }

        public PointerEventData Data { get; }

        public Graphic? Hit;
        public Component? Enter;
        public Component? Exit;
        public bool Pressing;
        public bool Dragging;
        public Component? Down;
        public Component? Up;
        public Component? Click;
        public Component? BeginDrag;
        public Component? Drag;
        public Component? EndDrag;

        public void EndPress()
        {
            Pressing = false;
            Dragging = false;
            Down = Up = Click = BeginDrag = Drag = EndDrag = null;
            Data.IsDragging = false;
            Data.PressTarget = null;
        }
    }
}
