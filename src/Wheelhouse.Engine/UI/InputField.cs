using System.Numerics;
using System.Text;

namespace Wheelhouse.Engine;

/// <summary>
/// A one-line text field. A press on it starts editing; typed characters are appended
/// (within <see cref="CharacterLimit"/> and through <see cref="CharacterFilter"/>), Backspace
/// removes the last one, and Enter or a press elsewhere ends editing. Control characters are
/// never taken. Text set by code obeys the same limit and filter. It shows its text in
/// <see cref="TextComponent"/> (by default the first label among its children) and, while
/// empty, its <see cref="Placeholder"/>.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, INavigable
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    private const float BlinkPeriod = 1.06f;

    private readonly StringBuilder buffer = new();
    private string text = "";
    private int characterLimit;
    private Text? textComponent;
    private Graphic? placeholder;
    private Image? caret;
    private float backspaceHeld;
    private float nextRepeat;
    private float blinkClock;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs when editing ends (Enter, a press elsewhere, or the field going away).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>Decides which characters may go in; null takes every non-control character.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>The longest text in characters; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public Text? TextComponent
    {
        get => textComponent;
        set { textComponent = value; Refresh(); }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set { placeholder = value; Refresh(); }
    }

    /// <summary>Listens for every change of the text (typing, deleting, set by code); see <see cref="OnEndEdit"/> for the end of an edit.</summary>
    public void AddListener(Action<string> onValueChanged) => OnValueChanged.AddListener(onValueChanged);

    /// <summary>With no text component set, the field shows its text in the first label among its children.</summary>
    protected internal override void Awake()
    {
        if (textComponent is not null) return;
        var labels = GameObject.GetComponentsInChildren<Text>(includeInactive: true);
        foreach (var label in labels)
            if (!ReferenceEquals(label, placeholder)) { TextComponent = label; break; }
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Letters, digits, punctuation, symbols and the plain space; no control or invisible characters.</summary>
    public static bool IsPrintable(char c)
    {
        if (c == ' ') return true;
        return char.GetUnicodeCategory(c) switch
        {
            System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.SpaceSeparator
                or System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark
                or System.Globalization.UnicodeCategory.SpacingCombiningMark => false,
            _ => true,
        };
    }

    private bool Accepts(char c) => !char.IsControl(c) && (CharacterFilter?.Invoke(c) ?? true);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        buffer.Clear();
        foreach (var c in value)
        {
            if (characterLimit > 0 && buffer.Length >= characterLimit) break;
            bool ok;
            try { ok = Accepts(c); }
            catch (Exception e) { Log.Error($"Input field '{Name}' filter failed: {e.Message}"); ok = false; }
            if (ok) buffer.Append(c);
        }
        string cleaned = buffer.Length == value.Length ? value : buffer.ToString();
        if (cleaned == text) { Refresh(); return; }
        text = cleaned;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>Starts editing, as a press on the field does.</summary>
    public void ActivateInputField()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        EngineContext.Require().UiEvents.SetSelected(GameObject);
    }

    /// <summary>Ends editing, as Enter does.</summary>
    public void DeactivateInputField()
    {
        // Clearing the selection tells an active field; a field going inactive hears nothing, so end here too.
        var runner = EngineContext.Current?.UiEvents;
        if (runner is not null && ReferenceEquals(runner.Selected, GameObject)) runner.SetSelected(null);
        EndEdit();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    bool INavigable.CanNavigate => Interactable;

    void INavigable.OnSubmit() => ActivateInputField();

    bool INavigable.OnNavigateSideways(int direction) => false;

    public void OnSelect(PointerEventData eventData)
    {
        if (!Interactable) { EngineContext.Current?.UiEvents.SetSelected(null); return; }
        IsFocused = true;
        blinkClock = 0f;
        backspaceHeld = 0f;
        Refresh();
    }

    public void OnDeselect(PointerEventData eventData) => EndEdit();

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsFocused) return;
        var context = EngineContext.Require();
        var input = context.Input;
        float dt = context.Clock.UnscaledDeltaTime;
        blinkClock += dt;

        var typed = input.TypedCharacters;
        if (typed.Count > 0)
        {
            buffer.Clear().Append(text);
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (characterLimit > 0 && buffer.Length >= characterLimit) break;
                bool ok;
                try { ok = Accepts(c); }
                catch (Exception e) { Log.Error($"Input field '{Name}' filter failed: {e.Message}"); ok = false; }
                if (ok) buffer.Append(c);
            }
            if (buffer.Length != text.Length) Commit(buffer.ToString());
        }

        if (input.GetKey(KeyCode.Backspace))
        {
            bool first = input.GetKeyDown(KeyCode.Backspace);
            backspaceHeld += first ? 0f : dt;
            if (first) { DeleteLast(); nextRepeat = RepeatDelay; }
            else if (backspaceHeld >= nextRepeat) { DeleteLast(); nextRepeat += RepeatInterval; }
        }
        else backspaceHeld = 0f;

        if (input.GetKeyDown(KeyCode.Enter)) DeactivateInputField();
        else UpdateCaret();
    }

    private void DeleteLast()
    {
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        Commit(text[..^cut]);
    }

    private void Commit(string value)
    {
        text = value;
        blinkClock = 0f;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    protected internal override void OnDisable()
    {
        // Clearing the selection tells an active field; a field going inactive hears nothing, so end here too.
        var runner = EngineContext.Current?.UiEvents;
        if (runner is not null && ReferenceEquals(runner.Selected, GameObject)) runner.SetSelected(null);
        EndEdit();
    }

    private void Refresh()
    {
        if (textComponent.IsAlive()) textComponent!.Value = text;
        if (placeholder.IsAlive()) placeholder!.Enabled = text.Length == 0 && !IsFocused;
        UpdateCaret();
    }

    /// <summary>A thin bar after the last character, blinking while the field is edited.</summary>
    private void UpdateCaret()
    {
        if (!IsFocused)
        {
            if (caret.IsAlive()) caret!.Enabled = false;
            return;
        }
        if (!textComponent.IsAlive()) return;
        var label = textComponent!;
        if (!caret.IsAlive())
        {
            var go = GameObject.CreateUI("Caret", label.Transform);
            caret = go.AddComponent<Image>();
            caret.RaycastTarget = false;
        }
        var c = caret!;
        c.Enabled = true;
        c.Color = label.Color with { A = blinkClock % BlinkPeriod < BlinkPeriod * 0.5f ? label.Color.A : 0f };

        var r = label.RectTransform.Rect;
        float width = EngineContext.Require().TextMeasurer.MeasureWidth(text, label.FontSize);
        float x = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X + width,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax,
            _ => r.Center.X + width * 0.5f,
        };
        var rt = c.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SizeDelta = new Vector2(MathF.Max(1f, label.FontSize * 0.08f), label.FontSize * 1.1f);
        float y = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.YMax - label.FontSize * 0.6f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + label.FontSize * 0.6f,
            _ => r.Center.Y,
        };
        // The label's rect is relative to its pivot; the caret's anchor is the label's centre.
        rt.AnchoredPosition = new Vector2(x - r.Center.X, y - r.Center.Y);
    }
}
