using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The root of a UI: a screen-space overlay drawn over the 3D view. Put it on a root UI
/// object (<see cref="GameObject.CreateUI"/> with no parent). Its layout is in canvas units
/// of a reference resolution, scaled to the window by matching width and height half and
/// half in log space, so a layout made for 1280x720 keeps its proportions on any window.
/// Canvases with a higher <see cref="SortOrder"/> draw on top and are hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 referenceResolution = new(1280, 720);
    private float matchWidthOrHeight = 0.5f;
    private int sortOrder;
    private bool registered;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) { Log.Warning($"Canvas '{Name}' ignored a reference resolution of {value}."); return; }
            referenceResolution = value;
            EngineContext.Current?.UiEvents.InvalidateLayout();
        }
    }

    /// <summary>0 matches the width, 1 the height; 0.5 weighs them equally.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { matchWidthOrHeight = Mathf.Clamp01(value); EngineContext.Current?.UiEvents.InvalidateLayout(); }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            EngineContext.Current?.UiEvents.CanvasOrderChanged();
        }
    }

    /// <summary>Window pixels per canvas unit at the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            var app = EngineContext.Require().App;
            return ComputeScaleFactor(app.ScreenWidth, app.ScreenHeight);
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no canvas sits above this one; nested canvases draw as part of their root's tree.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) return false;
            return true;
        }
    }

    internal float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * matchWidthOrHeight);
    }

    protected internal override void Awake()
    {
        if (GameObject.RectTransform is null)
            Log.Warning($"Canvas '{Name}' is not on a UI object; make it with GameObject.CreateUI.");
    }

    protected internal override void OnEnable()
    {
        if (registered || GameObject.RectTransform is null) return;
        registered = true;
        EngineContext.Require().UiEvents.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        registered = false;
        EngineContext.Current?.UiEvents.Unregister(this);
    }
}
