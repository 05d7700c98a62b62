/*
 * Tests sliders and text fields as a player and as code would use them. The two Make helpers build
 * a widget from its parts on the fixture's canvas; the tests then drag, tap, type or set values,
 * and step frames so that typed input is read. Each test checks the widget's state along with what
 * its listeners heard, since both must stay in step. One test builds its widgets inside a scene of
 * its own to check how they find their parts.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private Slider MakeSlider(float min, float max, bool whole)
    {
        // A 200-unit track at x 100..300 with a fill and a handle, as a settings slider is built.
        var track = UiFixture.ImageBox(ui.Root, "slider", 100, 100, 200, 20);
        var slider = track.GameObject.AddComponent<Slider>();
        var area = GameObject.CreateUI("area", track.Transform).RectTransform!;
        area.StretchToParent();
        var fill = GameObject.CreateUI("fill", area).RectTransform!;
        fill.GameObject.AddComponent<Image>();
        fill.SizeDelta = Vector2.Zero;
        var handle = GameObject.CreateUI("handle", area).RectTransform!;
        handle.SizeDelta = new Vector2(20, 20);
        handle.GameObject.AddComponent<Image>();
        // The parts are assigned by hand here, so these tests don't depend on the lookup by name.
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return slider;
    }

    /// <summary>
    /// The value follows from where the pointer ends on the track. At x 250 it is (250 - 100) / 200
    /// = 0.75 of the way; at x 150 it is 0.25, which on the range 0.1 to 0.3 gives 0.1 + 0.25 * 0.2
    /// = 0.15.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 250f, 0.75f)]
    [InlineData(0f, 1f, false, 900f, 1f)]       // dragged past the end: held at the maximum
    [InlineData(-20f, 20f, true, 205f, 1f)]     // 0.525 of the way: 1.0 rounded
    [InlineData(0.1f, 0.3f, false, 150f, 0.15f)]
    public void Dragging_along_the_track_sets_the_value_and_tells_the_listeners(float min, float max, bool whole, float toX, float expected)
    {
        var slider = MakeSlider(min, max, whole);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        ui.Host.Drag(new Vector2(110, 110), new Vector2(toX, 110), frames: 5);

        Assert.Equal(expected, slider.Value, 4);
        // Checks the last value heard, as a drag over five frames may report several on its way.
        Assert.Equal(expected, heard[^1], 4);
        // The fill's right anchor and the handle's left anchor are the normalized value, so both
        // parts must move with it.
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(slider.NormalizedValue, slider.HandleRect!.AnchorMin.X, 4);
    }

    [Fact]
    public void A_value_set_by_code_is_clamped_and_only_a_change_is_heard()
    {
        var slider = MakeSlider(0, 10, whole: false);
        int heard = 0;
        slider.AddListener(_ => heard++);
        slider.Value = 15;
        Assert.Equal(10, slider.Value);
        // The value is already 10 after clamping, so this must stay silent. Together with the
        // quiet set below it, one call is heard in all.
        slider.Value = 10;
        slider.SetValueWithoutNotify(3);
        Assert.Equal(1, heard);
        Assert.Equal(3, slider.Value);
        // NaN passes plain range comparisons unnoticed, so it needs its own check; the old value
        // is kept.
        slider.Value = float.NaN;
        Assert.Equal(3, slider.Value);
    }

    [Fact]
    public void Widgets_built_with_a_scene_find_their_parts_by_the_usual_names()
    {
        Slider? slider = null;
        InputField? field = null;
        // Needs its own host, because the widgets have to be created while the scene is being
        // built.
        using var host = new HeadlessHost(r => r.Register(0, "built", _ =>
        {
            var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            var s = UiFixture.ImageBox(canvas.Transform, "slider", 0, 0, 100, 20);
            UiFixture.Box(s.Transform, "Fill", 0, 0, 0, 20);
            UiFixture.Box(s.Transform, "Handle", 0, 0, 10, 20);
            slider = s.GameObject.AddComponent<Slider>();
            // Set before the scene has finished loading; the fill must still show the value once
            // the slider has found it.
            slider.SetValueWithoutNotify(0.5f);
            var f = UiFixture.ImageBox(canvas.Transform, "field", 0, 100, 100, 20);
            GameObject.CreateUI("Text", f.Transform).AddComponent<Text>();
            field = f.GameObject.AddComponent<InputField>();
        }));
        host.LoadScene(0);

        Assert.Equal("Fill", slider!.FillRect?.Name);
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X);
        Assert.Equal("Handle", slider.HandleRect?.Name);
        field!.Text = "34 ABC";
        Assert.Equal("34 ABC", field.TextComponent?.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the test that types 40 characters relies on.
    /// </summary>
    private InputField MakeField(int limit)
    {
        var bg = UiFixture.ImageBox(ui.Root, "field", 100, 100, 300, 40);
        var field = bg.GameObject.AddComponent<InputField>();
        var label = GameObject.CreateUI("text", bg.Transform).AddComponent<Text>();
        label.RectTransform.StretchToParent();
        var hint = GameObject.CreateUI("hint", bg.Transform).AddComponent<Text>();
        hint.Value = "Plate";
        field.TextComponent = label;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void Typing_into_a_focused_field_obeys_the_limit_and_the_filter_and_enter_ends_the_edit()
    {
        var field = MakeField(limit: 5);
        field.CharacterFilter = c => char.IsLetterOrDigit(c);
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);

        // Nothing is being edited yet, so these characters must be dropped and not kept for the
        // field that is tapped next.
        ui.Host.InputDriver.Type("ignored");
        ui.Host.StepFrames(1);
        Assert.Equal("", field.Text);

        ui.Host.Tap(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        Assert.False(field.Placeholder!.Enabled);
        ui.Host.InputDriver.Type("ab-c\td34x5");
        ui.Host.StepFrames(1);
        // The filter drops the dash and the tab before the limit counts, leaving abcd34x5 cut to
        // five characters. Counting first would give just abc.
        Assert.Equal("abcd3", field.Text);
        Assert.Equal("abcd3", field.TextComponent!.Value);

        ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("abcd", field.Text);
        ui.Host.PressKey(KeyCode.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("abcd", ended);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_text_set_by_code_is_cleaned_too()
    {
        var field = MakeField(limit: 4);
        field.CharacterFilter = InputField.IsPrintable;
        int ends = 0;
        field.OnEndEdit.AddListener(_ => ends++);
        ui.Host.Tap(new Vector2(150, 120));
        Assert.Equal(field.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        // An empty spot on the canvas: a press that hits no widget ends the edit too.
        ui.Host.Tap(new Vector2(900, 600));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ends);
        // The hint returns because the field is still empty.
        Assert.True(field.Placeholder!.Enabled);

        field.Text = "a\u0007b\ncdef";
        // Without the bell and the line break the text is abcdef, which the limit of 4 cuts to
        // abcd.
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void Hiding_the_panel_of_a_field_being_edited_ends_the_edit()
    {
        var field = MakeField(limit: 0);
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);
        ui.Host.Tap(new Vector2(150, 120));
        ui.Host.InputDriver.Type("34");
        ui.Host.StepFrames(1);
        // Hiding the object must end the edit at once, with the typed text reported and the
        // selection cleared. Otherwise a hidden field would go on taking keys.
        field.GameObject.SetActive(false);
        Assert.False(field.IsFocused);
        Assert.Equal("34", ended);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        var field = MakeField(limit: 0);
        ui.Host.Tap(new Vector2(150, 120));
        ui.Host.InputDriver.Type(new string('x', 40));
        ui.Host.StepFrames(1);
        ui.Host.InputDriver.Hold(KeyCode.Backspace);
        ui.Host.StepFrames(1);
        // The press itself deletes one character straight away, and no more may go during the next
        // 0.4 s.
        Assert.Equal(39, field.Text.Length);
        ui.Host.StepSeconds(0.4f);
        Assert.Equal(39, field.Text.Length);
        ui.Host.StepSeconds(0.5f);
        // Loose bounds: the repeats must have removed 6 to 14 characters, so small changes in
        // delay or rate don't fail the test.
        Assert.InRange(field.Text.Length, 25, 33);
    }
}
