using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Turns the pointer into UI events once per frame: hover enter and exit, down, up, click,
/// drags, selection and typing for the selected object. Holds the host's canvases and the
/// layout epoch that invalidates every cached rectangle when the window changes.
/// </summary>
internal sealed class EventSystemRunner
{
    private readonly EngineContext context;
    private readonly List<Canvas> canvases = new();
    private bool orderDirty;
    private int epoch;
    private int screenWidth = -1, screenHeight = -1;
    private bool upPending;
    // Who hears the pointer go up, fixed at the press: an object hidden meanwhile hears nothing,
    // and its parent, which never saw the press, does not hear it in its place.
    private GameObject? upTarget;

    public EventSystemRunner(EngineContext context)
    {
        this.context = context;
        System = new EventSystem(this);
        Pointer = new PointerEventData(System);
        Navigator = new UiNavigator(this);
    }

    public UiNavigator Navigator { get; }

    public EventSystem System { get; }

    public PointerEventData Pointer { get; }

    public GameObject? Selected { get; private set; }

    /// <summary>Bumped whenever every rectangle must be laid out again (window size, canvas scaling).</summary>
    public int LayoutEpoch
    {
        get
        {
            var app = context.App;
            if (app.ScreenWidth != screenWidth || app.ScreenHeight != screenHeight)
            {
                screenWidth = app.ScreenWidth;
                screenHeight = app.ScreenHeight;
                epoch++;
            }
            return epoch;
        }
    }

    public void InvalidateLayout() => epoch++;

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        orderDirty = true;
        epoch++;
    }

    public void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        epoch++;
    }

    public void CanvasOrderChanged() => orderDirty = true;

    /// <summary>The live root canvases, lowest sort order first (ties keep the order they came in).</summary>
    public List<Canvas> SortedCanvases()
    {
        if (orderDirty)
        {
            // Insertion sort: stable, and allocation-free for the handful of canvases there are.
            for (int i = 1; i < canvases.Count; i++)
            {
                var c = canvases[i];
                int j = i - 1;
                while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
                canvases[j + 1] = c;
            }
            orderDirty = false;
        }
        return canvases;
    }

    // ----- ray casts -----

    public RaycastResult RaycastFirst(Vector2 point) => Cast(point, null);

    public void Raycast(Vector2 point, List<RaycastResult> results) => Cast(point, results);

    /// <summary>Topmost canvas first; with no result list, stops at the first hit and returns it.</summary>
    private RaycastResult Cast(Vector2 point, List<RaycastResult>? results)
    {
        var list = SortedCanvases();
        int depth = 0;
        RaycastResult first = default;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            if (!IsLiveRoot(canvas)) continue;
            if (RaycastNode(canvas.Transform, canvas, point, results, ref first, ref depth) && results is null) return first;
        }
        return default;
    }

    private static bool IsLiveRoot(Canvas canvas)
        => canvas.IsActiveAndEnabled && !canvas.IsDestroyed && canvas.IsRootCanvas;

    /// <summary>Reverse draw order: children last to first (each reversed in turn), then the object itself.</summary>
    private static bool RaycastNode(Transform t, Canvas canvas, Vector2 point, List<RaycastResult>? results, ref RaycastResult first, ref int depth)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return false;
        var rt = t as RectTransform;
        var components = go.ComponentList;
        if (rt is not null && !InsideMasks(rt, components, point)) return false;

        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (RaycastNode(t.GetChild(i), canvas, point, results, ref first, ref depth) && results is null) return true;

        if (rt is null) return false;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic g || !g.RaycastTarget || !g.IsActiveAndEnabled || g.IsDestroyed) continue;
            if (!rt.ContainsScreenPoint(point)) return false;
            var hit = new RaycastResult(go, g, canvas, point, depth++);
            if (results is null) { first = hit; return true; }
            results.Add(hit);
            return false;
        }
        return false;
    }

    /// <summary>False when a live mask on the object leaves the point outside its shape.</summary>
    private static bool InsideMasks(RectTransform rt, List<Component> components, Vector2 point)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask m && m.IsActiveAndEnabled && !m.Contains(rt, point)) return false;
        return true;
    }

    // ----- handlers -----

    /// <summary>The nearest object, from <paramref name="start"/> up, with a live behaviour implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i] is Behaviour b && b.IsActiveAndEnabled) return go;
        }
        return null;
    }

    /// <summary>Sends an event to every live handler on one object; a handler that throws is logged.</summary>
    private static bool Send<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return false;
        bool any = false;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Log.Error($"UI event {typeof(T).Name} on '{go.Name}' failed: {e}"); }
        }
        return any;
    }

    // ----- the frame's pass -----

    public void Process()
    {
        var input = context.Input;
        var data = Pointer;
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.Button = PointerButton.Left;
        data.ScrollDelta = input.ScrollDelta;

        var hit = canvases.Count > 0 ? RaycastFirst(data.Position) : default;
        data.PointerCurrentRaycast = hit;
        UpdateHover(hit.GameObject);

        if (input.GetButtonDown(0)) Press(hit);
        if (input.GetButton(0)) Move();
        if (input.GetButtonUp(0)) Release(hit.GameObject);
        if (data.ScrollDelta != 0f && FindHandler<IScrollHandler>(hit.GameObject) is { } wheel)
            Send<IScrollHandler>(wheel, data, static (h, e) => h.OnScroll(e));

        bool editing = false;
        if (Selected is { } selected)
        {
            if (!selected.IsAlive() || !selected.activeInHierarchy) SetSelected(null);
            else
            {
                editing = true;
                Send<IUpdateSelectedHandler>(selected, data, static (h, e) => h.OnUpdateSelected(e));
            }
        }
        Navigator.Process(input, context.Clock.UnscaledDeltaTime, editing);
    }

    private void UpdateHover(GameObject? now)
    {
        var data = Pointer;
        var before = data.PointerEnter;
        if (ReferenceEquals(before, now)) return;
        data.PointerEnter = now;
        // Leave every object of the old chain that is not also an ancestor of the new hit, then enter likewise.
        for (var t = before?.Transform; t is not null; t = t.Parent)
        {
            if (now is not null && now.Transform.IsChildOf(t)) break;
            Send<IPointerExitHandler>(t.GameObject, data, static (h, e) => h.OnPointerExit(e));
        }
        for (var t = now?.Transform; t is not null; t = t.Parent)
        {
            if (before is not null && !before.IsDestroyed && before.Transform.IsChildOf(t)) break;
            Send<IPointerEnterHandler>(t.GameObject, data, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private void Press(RaycastResult hit)
    {
        var data = Pointer;
        var go = hit.GameObject;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.RawPointerPress = go;
        upPending = true;
        upTarget = FindHandler<IPointerUpHandler>(go);

        // A press elsewhere takes the selection away (that is how a text field stops editing).
        Navigator.PointerPressed(FindHandler<INavigable>(go));
        var selectable = FindHandler<ISelectHandler>(go);
        if (!ReferenceEquals(selectable, Selected)) SetSelected(selectable);

        var down = FindHandler<IPointerDownHandler>(go);
        data.PointerClick = FindHandler<IPointerClickHandler>(go);
        data.PointerPress = down ?? data.PointerClick;
        if (down is not null) Send<IPointerDownHandler>(down, data, static (h, e) => h.OnPointerDown(e));

        data.PointerDrag = FindHandler<IDragHandler>(go) ?? FindHandler<IBeginDragHandler>(go);
        if (data.PointerDrag is not null)
            Send<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move()
    {
        var data = Pointer;
        var drag = data.PointerDrag;
        if (drag is null) return;
        if (!drag.IsAlive() || !drag.activeInHierarchy)
        {
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < System.DragThreshold) return;
            data.Dragging = true;
            data.EligibleForClick = false;
            // The press turned into a drag: whatever took the press hears the pointer go up.
            if (data.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                SendUp(data);
                data.PointerPress = null;
            }
            Send<IBeginDragHandler>(drag, data, static (h, e) => h.OnBeginDrag(e));
        }
        if (data.Delta != Vector2.Zero) Send<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? over)
    {
        var data = Pointer;
        SendUp(data);
        var click = FindHandler<IPointerClickHandler>(over);
        if (data.EligibleForClick && click is not null && ReferenceEquals(click, data.PointerClick))
            Send<IPointerClickHandler>(click, data, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && data.PointerDrag is { } drag)
            Send<IEndDragHandler>(drag, data, static (h, e) => h.OnEndDrag(e));

        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerClick = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    private void SendUp(PointerEventData data)
    {
        if (!upPending) return;
        upPending = false;
        var up = upTarget;
        upTarget = null;
        if (up is not null) Send<IPointerUpHandler>(up, data, static (h, e) => h.OnPointerUp(e));
    }

    /// <summary>
    /// After a scene is torn down: the pointer's last press, hover and drag, the selection and the
    /// navigator's focus history let go of what was destroyed, or they would keep the whole left
    /// scene reachable until later presses pushed it out.
    /// </summary>
    public void ForgetDestroyed()
    {
        var data = Pointer;
        if (data.PointerPress is { IsDestroyed: true }) data.PointerPress = null;
        if (data.RawPointerPress is { IsDestroyed: true }) data.RawPointerPress = null;
        if (data.PointerDrag is { IsDestroyed: true }) { data.PointerDrag = null; data.Dragging = false; }
        if (data.PointerEnter is { IsDestroyed: true }) data.PointerEnter = null;
        if (data.PointerClick is { IsDestroyed: true }) data.PointerClick = null;
        if (data.PointerCurrentRaycast.GameObject is { IsDestroyed: true }) data.PointerCurrentRaycast = default;
        if (data.PointerPressRaycast.GameObject is { IsDestroyed: true }) data.PointerPressRaycast = default;
        if (upTarget is { IsDestroyed: true }) upTarget = null;
        if (Selected is { IsDestroyed: true }) Selected = null;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsDestroyed) canvases.RemoveAt(i);
        Navigator.ForgetDestroyed();
    }

    public void SetSelected(GameObject? go)
    {
        if (ReferenceEquals(go, Selected)) return;
        var old = Selected;
        Selected = go;
        if (old is not null && !old.IsDestroyed) Send<IDeselectHandler>(old, Pointer, static (h, e) => h.OnDeselect(e));
        if (go is not null && ReferenceEquals(Selected, go)) Send<ISelectHandler>(go, Pointer, static (h, e) => h.OnSelect(e));
    }
}
