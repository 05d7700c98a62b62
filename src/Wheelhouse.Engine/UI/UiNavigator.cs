using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Keyboard and gamepad navigation of the UI: one focused widget among the navigable ones a
/// player can see and reach (not covered by another UI element, not under <see cref="SkipNavigation"/>),
/// moved by the arrows, Tab or the D-pad and left stick (spatially, or by explicit links), used by
/// Enter or the pad's A. Backspace and the pad's B are the back action, read by the game through
/// <see cref="EventSystem.CancelPressed"/>. Reachable widgets are gathered only in a frame with a
/// navigation press, so an idle frame costs a few key reads.
/// </summary>
internal sealed class UiNavigator
{
    private const float RepeatDelay = 0.4f, RepeatInterval = 0.12f, StickThreshold = 0.5f;
    private readonly EventSystemRunner runner;
    private readonly List<GameObject> candidates = new(64);
    private readonly GameObject?[] history = new GameObject?[8];
    private int historyCount;
    private const int RecoverFrames = 60;
    private int recoverFrames;
    private int heldDirection = -1;
    private float heldTime, nextRepeat;

    public UiNavigator(EventSystemRunner runner) => this.runner = runner;

    public GameObject? Focused { get; private set; }

    /// <summary>True while the last UI input was a key or the pad, so the focus is drawn.</summary>
    public bool FocusVisible { get; private set; }

    public bool CancelPressed { get; private set; }

    /// <summary>True once per back press: the first reader takes it.</summary>
    public bool TakeCancel()
    {
        if (!CancelPressed || cancelTaken) return false;
        cancelTaken = true;
        return true;
    }

    private bool cancelTaken;

    public bool Enabled { get; set; } = true;

    /// <summary>Focuses an object; <paramref name="remember"/> keeps the old focus to return to when this one goes away.</summary>
    public void TakeFocus(GameObject? go, bool remember)
    {
        recoverFrames = 0;
        if (ReferenceEquals(go, Focused)) return;
        if (remember && Focused.IsAlive())
        {
            if (historyCount == history.Length)
            {
                Array.Copy(history, 1, history, 0, history.Length - 1);
                historyCount--;
            }
            history[historyCount++] = Focused;
        }
        Focused = go;
    }

    public void ShowFocus() => FocusVisible = true;

    /// <summary>Lets go of destroyed widgets (a scene that was left), so nothing here keeps their scene in memory.</summary>
    public void ForgetDestroyed()
    {
        if (Focused is { IsDestroyed: true }) Focused = null;
        int kept = 0;
        for (int i = 0; i < historyCount; i++)
            if (history[i] is { IsDestroyed: false } go) history[kept++] = go;
        for (int i = kept; i < historyCount; i++) history[i] = null;
        historyCount = kept;
        candidates.Clear();
    }

    /// <summary>A press with the pointer moves the focus to what it pressed and hides the highlight.</summary>
    public void PointerPressed(GameObject? navigable)
    {
        FocusVisible = false;
        if (navigable is not null) Focused = navigable;
    }

    public void Process(InputState input, float unscaledDelta, bool editing)
    {
        CancelPressed = false;
        cancelTaken = false;
        if (!Enabled) return;
        bool padBack = input.GetGamepadButtonDown(GamepadButton.East);
        if (editing)
        {
            // Typing owns the keys; the pad's B ends the edit.
            if (padBack && runner.Selected is not null) runner.SetSelected(null);
            return;
        }
        CancelPressed = padBack || input.GetKeyDown(KeyCode.Backspace);
        // A shown focus whose panel has just closed goes back as soon as something is reachable
        // again (a dimming image may still be fading out over the menu for a few frames).
        if (FocusVisible && Focused is { } lost && (lost.IsDestroyed || !lost.activeInHierarchy))
        {
            Focused = null;
            recoverFrames = RecoverFrames;
        }
        if (recoverFrames > 0)
        {
            recoverFrames--;
            if (Gather().Count > 0)
            {
                recoverFrames = 0;
                RecoverFocus();
            }
        }

        int direction = HeldDirection(input);
        bool move = false;
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldTime = 0f;
            nextRepeat = RepeatDelay;
            move = direction >= 0;
        }
        else if (direction >= 0)
        {
            heldTime += unscaledDelta;
            if (heldTime >= nextRepeat) { move = true; nextRepeat += RepeatInterval; }
        }
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool submit = input.GetKeyDown(KeyCode.Enter) || input.GetGamepadButtonDown(GamepadButton.South);
        if (!move && !tab && !submit) return;

        // The first move or Tab after pointer use only shows where the focus is.
        bool wasVisible = FocusVisible;
        FocusVisible = true;
        Gather();
        if (!IsCandidate(Focused)) { RecoverFocus(); return; }
        if (submit) Submit(Focused!);
        else if (!wasVisible) return;
        else if (tab) Step(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
        else Move((NavigationDirection)direction);
    }

    private static int HeldDirection(InputState input)
    {
        float x = input.GetGamepadAxis(GamepadAxis.LeftX), y = input.GetGamepadAxis(GamepadAxis.LeftY);
        if (input.GetKey(KeyCode.UpArrow) || input.GetGamepadButton(GamepadButton.DpadUp) || y > StickThreshold) return (int)NavigationDirection.Up;
        if (input.GetKey(KeyCode.DownArrow) || input.GetGamepadButton(GamepadButton.DpadDown) || y < -StickThreshold) return (int)NavigationDirection.Down;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft) || x < -StickThreshold) return (int)NavigationDirection.Left;
        if (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight) || x > StickThreshold) return (int)NavigationDirection.Right;
        return -1;
    }

    /// <summary>The focus went away (its panel closed): back to the last remembered one still reachable, else the first.</summary>
    private void RecoverFocus()
    {
        recoverFrames = 0;
        // Nothing to reach (a driving screen): keep what to come back to for later.
        if (candidates.Count == 0) { Focused = null; return; }
        while (historyCount > 0)
        {
            var previous = history[--historyCount];
            history[historyCount] = null;
            if (IsCandidate(previous)) { Focused = previous; return; }
        }
        Focused = candidates.Count > 0 ? candidates[0] : null;
    }

    private void Step(int by)
    {
        int i = candidates.IndexOf(Focused!);
        int n = candidates.Count;
        Focused = candidates[((i < 0 ? 0 : i + by) % n + n) % n];
    }

    private void Move(NavigationDirection d)
    {
        var focused = Focused!;
        if (d is NavigationDirection.Left or NavigationDirection.Right && Navigable(focused) is { } nav
            && nav.OnNavigateSideways(d == NavigationDirection.Left ? -1 : 1)) return;
        if (focused.GetComponent<NavigationLinks>() is { IsActiveAndEnabled: true } links && links.For(d) is { } linked && IsCandidate(linked))
        {
            Focused = linked;
            return;
        }
        if (Nearest(focused, d) is { } next) Focused = next;
    }

    /// <summary>The reachable widget whose centre lies that way, nearest along the way and, more so, across it.</summary>
    private GameObject? Nearest(GameObject from, NavigationDirection d)
    {
        var origin = Center(from);
        var axis = d switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        // Widgets within a cone that way come first; one far off to the side only when the cone is empty.
        GameObject? best = null, wide = null;
        float bestScore = float.MaxValue, wideScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, from)) continue;
            var v = Center(c) - origin;
            float along = Vector2.Dot(v, axis);
            if (along < 1f) continue;
            float across = MathF.Abs(v.X * axis.Y - v.Y * axis.X);
            float score = along + 2.5f * across;
            if (across <= 2f * along)
            {
                if (score < bestScore) { bestScore = score; best = c; }
            }
            else if (score < wideScore) { wideScore = score; wide = c; }
        }
        return best ?? wide;
    }

    private static void Submit(GameObject go)
    {
        var nav = Navigable(go);
        if (nav is null) return;
        try { nav.OnSubmit(); }
        catch (Exception e) { Log.Error($"Submitting '{go.Name}' failed: {e}"); }
    }

    private static Vector2 Center(GameObject go) => go.RectTransform?.ScreenRect.Center ?? Vector2.Zero;

    internal static INavigable? Navigable(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is INavigable n && components[i] is Behaviour b && b.IsActiveAndEnabled) return n;
        return null;
    }

    private bool IsCandidate(GameObject? go) => go is not null && candidates.Contains(go);

    /// <summary>Every navigable widget a player can use now, in hierarchy order.</summary>
    internal List<GameObject> Gather()
    {
        candidates.Clear();
        var list = runner.SortedCanvases();
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed || !canvas.IsRootCanvas) continue;
            Visit(canvas.Transform);
        }
        return candidates;
    }

    private void Visit(Transform t)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is SkipNavigation { IsActiveAndEnabled: true }) return;
        if (Navigable(go) is { CanNavigate: true } && Reachable(go)) candidates.Add(go);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
    }

    /// <summary>On the screen, and what the pointer would hit at its centre is the widget (or part of it).</summary>
    private bool Reachable(GameObject go)
    {
        if (go.RectTransform is not { } rt) return false;
        var rect = rt.ScreenRect;
        if (rect.IsEmpty) return false;
        var c = rect.Center;
        var app = EngineContext.Require().App;
        if (c.X < 0f || c.Y < 0f || c.X >= app.ScreenWidth || c.Y >= app.ScreenHeight) return false;
        var hit = runner.RaycastFirst(c).GameObject;
        return hit is not null && (ReferenceEquals(hit, go) || hit.Transform.IsChildOf(go.Transform));
    }
}
