/*
 * Sets up and tears down the headless world the UI tests share, and offers helpers that place
 * elements by plain numbers. The constructor makes the host, sets the window size, loads an empty
 * scene and then creates the canvas in it. The caller must dispose the fixture, which disposes the
 * host.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

/// <summary>A host with an empty scene and one 1280x720 canvas; helpers to place elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        // Scene 0 has an empty builder, so whatever a test finds on the canvas it has put there
        // itself.
        Host = new HeadlessHost(r => r.Register(0, "ui", _ => { }));
        Host.Context.App.ScreenWidth = width;
        Host.Context.App.ScreenHeight = height;
        Host.LoadScene(0);
        Canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
    }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>An element with its pivot and anchor at its bottom-left, placed at a canvas position.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        // With anchors and pivot at zero, x and y count from the parent's bottom-left corner. A
        // box at (50, 20) in a parent at (100, 100) thus starts at (150, 120) on the canvas.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image ImageBox(Transform parent, string name, float x, float y, float w, float h)
        => Box(parent, name, x, y, w, h).GameObject.AddComponent<Image>();

    public Button ButtonBox(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        // The image comes first because it is what the ray cast hits; the button shares its
        // object. Without a parent the button goes straight onto the canvas.
        var img = ImageBox(parent ?? Root, name, x, y, w, h);
        return img.GameObject.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes the pointer events it receives.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragDeltas = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    /// <summary>
    /// Adds a delta for each "drag" entry, so the two lists can be matched in order.
    /// </summary>
    public void OnDrag(PointerEventData e) { Events.Add("drag"); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
