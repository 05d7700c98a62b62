using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// A horizontal list over a <see cref="ScrollRect"/> that keeps only the views it can show
/// (plus one either side) and reuses them while scrolling. Entries sit side by side with
/// <see cref="Spacing"/> between them, and there is room at both ends for any entry to come
/// to the centre of the viewport: an index is "in place" when its view is centred.
/// </summary>
public sealed class RecyclingListController<TData, TView> where TView : RecyclingItemView<TData>
{
    private readonly List<TView> views = new();
    private ScrollRect? scroll;
    private IList<TData>? data;
    private Prefab? template;
    private bool createMore;
    private float itemWidth = 100f, itemHeight = 100f;
    private float viewportWidth = -1f;

    /// <summary>Gap between neighbouring views, in canvas units.</summary>
    public float Spacing { get; set; }

    public void SetSpacing(float spacing) => Spacing = spacing;

    public ScrollRect? ScrollView => scroll;

    /// <summary>The live views (shown or parked).</summary>
    public IReadOnlyList<TView> Views => views;

    public int Count => data?.Count ?? 0;

    private float Stride => itemWidth + Spacing;

    /// <summary>The entry nearest the viewport's centre now.</summary>
    public int CurrentIndex
    {
        get
        {
            if (scroll?.Content is not { } content || Count == 0) return -1;
            return Math.Clamp((int)MathF.Round(-content.AnchoredPosition.X / Stride), 0, Count - 1);
        }
    }

    /// <summary>
    /// Sets the list up on a scroll view: its views are copies of <paramref name="itemTemplate"/>
    /// (whose root carries a <typeparamref name="TView"/>), as many as fill the viewport, or
    /// <paramref name="forcedCount"/>; with <paramref name="createMoreWhenNeeded"/> more are made
    /// when the viewport grows. The list opens with <paramref name="startIndex"/> centred.
    /// </summary>
    public void Initiate(ScrollRect scrollView, IList<TData> entries, int startIndex, Prefab itemTemplate,
        bool createMoreWhenNeeded, int? forcedCount = null)
    {
        if (scrollView is null || entries is null || itemTemplate is null)
        {
            Log.Error("A recycling list needs a scroll view, an entry list and an item template.");
            return;
        }
        if (scroll is not null) scroll.Ticked -= OnTick;
        foreach (var v in views)
            if (v.IsAlive()) { v.GameObject.SetActive(false); EngineObject.Destroy(v.GameObject); }
        views.Clear();

        scroll = scrollView;
        data = entries;
        template = itemTemplate;
        createMore = createMoreWhenNeeded;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scroll.Content;
        if (content is null)
        {
            content = GameObject.CreateUI("Content", scroll.Viewport).RectTransform!;
            scroll.Content = content;
        }
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(content.SizeDelta.X, 0);

        if (!MakeView(measure: true)) return;
        viewportWidth = scroll.Viewport.Rect.Width;
        int wanted = forcedCount is > 0 ? forcedCount.Value : Needed(viewportWidth);
        while (views.Count < wanted && MakeView(measure: false)) { }

        scroll.Ticked += OnTick;
        scroll.OnValueChanged.RemoveListener(OnScrolled);
        scroll.OnValueChanged.AddListener(OnScrolled);
        UpdateContentSize();
        int start = Count == 0 ? 0 : Math.Clamp(startIndex, 0, Count - 1);
        scroll.ScrollTo(new Vector2(-start * Stride, 0), 0f);
        Layout();
    }

    /// <summary>
    /// Brings an entry to the centre: over <paramref name="totalTime"/> seconds, else
    /// <paramref name="timePerElement"/> per entry passed, else at once.
    /// </summary>
    public void MoveToIndex(int index, float? totalTime = null, float? timePerElement = null)
    {
        if (scroll?.Content is not { } content || Count == 0) return;
        index = Math.Clamp(index, 0, Count - 1);
        float from = -content.AnchoredPosition.X / Stride;
        float seconds = totalTime is > 0f ? totalTime.Value
            : timePerElement is > 0f ? MathF.Abs(from - index) * timePerElement.Value
            : 0f;
        scroll.ScrollTo(new Vector2(-index * Stride, content.AnchoredPosition.Y), seconds);
    }

    /// <summary>Shows the entry list again after it changed (entries added, removed or edited).</summary>
    public void Refresh()
    {
        if (scroll is null) return;
        UpdateContentSize();
        foreach (var v in views) v.Index = -1;
        Layout();
    }

    private int Needed(float width) => Stride <= 0f ? 1 : (int)MathF.Ceiling((width + itemWidth) / Stride) + 1;

    private bool MakeView(bool measure)
    {
        var go = template!.Instantiate(scroll!.Content);
        var view = go.GetComponent<TView>();
        var rt = go.RectTransform;
        if (view is null || rt is null)
        {
            Log.Error($"The item template '{template.Name}' has no {typeof(TView).Name} on a UI root.");
            EngineObject.Destroy(go);
            return false;
        }
        if (measure)
        {
            var r = rt.Rect;
            itemWidth = MathF.Max(1f, r.Width);
            itemHeight = r.Height;
        }
        try { go.Name = view.ObjectName; }
        catch (Exception e) { Log.Error($"A list item view failed to name itself: {e.Message}"); }
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(itemWidth, itemHeight);
        view.Index = -1;
        go.SetActive(false);
        views.Add(view);
        return true;
    }

    private float Padding => MathF.Max(0f, (viewportWidth - itemWidth) * 0.5f);

    private void UpdateContentSize()
    {
        var content = scroll!.Content!;
        int n = Count;
        float width = 2f * Padding + (n == 0 ? 0f : n * itemWidth + (n - 1) * Spacing);
        content.SizeDelta = new Vector2(MathF.Max(width, viewportWidth), content.SizeDelta.Y);
    }

    private void OnScrolled(Vector2 _) => Layout();

    private void OnTick()
    {
        if (scroll is null) return;
        float w = scroll.Viewport.Rect.Width;
        if (MathF.Abs(w - viewportWidth) < 0.01f) return;
        viewportWidth = w;
        if (createMore) { int wanted = Needed(w); while (views.Count < wanted && MakeView(measure: false)) { } }
        UpdateContentSize();
        Layout();
    }

    private void Layout()
    {
        if (scroll?.Content is not { } content || data is null) return;
        int n = data.Count;
        float centre = -content.AnchoredPosition.X / Stride;
        float reach = (viewportWidth * 0.5f + itemWidth * 0.5f) / Stride;
        int first = Math.Max(0, (int)MathF.Floor(centre - reach));
        int last = Math.Min(n - 1, (int)MathF.Ceiling(centre + reach));

        // Views whose entry scrolled out are parked; those still in range keep their entry.
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (!view.IsAlive()) continue;
            if (view.Index < first || view.Index > last || view.Index >= n)
            {
                view.Index = -1;
                if (view.GameObject.ActiveSelf) view.GameObject.SetActive(false);
            }
        }
        for (int i = first; i <= last; i++)
        {
            if (Shown(i)) continue;
            var view = Parked();
            if (view is null) break;
            Place(view, i);
            view.GameObject.SetActive(true);
            try { view.ShowEntry(data[i], i); }
            catch (Exception e) { Log.Error($"A list item view failed to show entry {i}: {e.Message}"); }
        }

        var vpRect = scroll.Viewport.Rect;
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (!view.IsAlive() || view.Index < 0) continue;
            Place(view, view.Index);
            var rt = view.RectTransform();
            var centreScreen = rt.LocalToScreenPoint(rt.Rect.Center);
            var inViewport = scroll.Viewport.ScreenToLocal(centreScreen);
            var position = inViewport - vpRect.Min;
            try { view.OnPositionInViewport(position, inViewport - vpRect.Center); }
            catch (Exception e) { Log.Error($"A list item view failed to take its position: {e.Message}"); }
        }
    }

    private void Place(TView view, int index)
        => view.RectTransform().AnchoredPosition = new Vector2(Padding + itemWidth * 0.5f + index * Stride, 0);

    private bool Shown(int index)
    {
        for (int v = 0; v < views.Count; v++)
            if (views[v].Index == index) return true;
        return false;
    }

    private TView? Parked()
    {
        for (int v = 0; v < views.Count; v++)
            if (views[v].Index < 0 && views[v].IsAlive()) return views[v];
        return null;
    }
}

internal static class ItemViewExtensions
{
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
