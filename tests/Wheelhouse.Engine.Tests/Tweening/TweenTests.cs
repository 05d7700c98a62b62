/*
 * Runs tweens inside a headless host and reads back the transforms, colours and callbacks they
 * touch. xUnit builds a new instance for each test, so every case starts with its own host, scene
 * 0 loaded and an emptied log. A test starts tweens through the static Tween class, moves time on
 * in whole frames with Seconds, then asserts. Tween, Time and Log are static, so a test sees
 * through them whatever its host's frames did. Values midway are compared with a tolerance because
 * frame times add up in floating point, while many end values are compared exactly, since a
 * finished tween must land on its target.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Engine.Tests.Core;

namespace Wheelhouse.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Seconds relies on the host advancing by this much per frame; if the host's step changed, the
    /// expected midway values would no longer hold.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost host = TestScenes.HostWith(_ => { });

    public TweenTests()
    {
        host.LoadScene(0);
        // Comes after the scene load so that entries logged while starting up cannot upset the
        // tests that search Log.Recent.
        Log.ClearRecent();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rounds instead of truncating, because a quotient such as 0.7 / (1/60) may land just under 42
    /// and a cast alone would then drop a frame.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    private void Seconds(float seconds) => host.StepFrames(Frames(seconds));

    private static Transform NewObject(string name = "thing") => new GameObject(name).Transform;

    [Fact]
    public void A_move_reaches_its_value_at_the_duration_and_passes_halfway_on_the_way()
    {
        var t = NewObject();
        t.Position = new Vector3(1, 2, 3);
        bool done = false;
        Tween.Move(t, new Vector3(11, 2, -7), 1f).OnComplete(() => done = true);

        Seconds(0.5f);
        // With no ease set the move is linear, so at half time X is 1 + 10 · 0.5 = 6 and Z is 3 −
        // 10 · 0.5 = −2.
        Assert.Equal(6f, t.Position.X, 3);
        Assert.Equal(-2f, t.Position.Z, 3);
        Assert.False(done);

        Seconds(0.5f);
        Assert.Equal(new Vector3(11, 2, -7), t.Position);
        Assert.True(done);
        // A finished tween must also leave the active set, not just stop writing.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Single_axis_tweens_leave_the_other_axes_to_whoever_else_moves_them()
    {
        var t = NewObject();
        var rect = GameObject.CreateUI("panel").RectTransform!;
        rect.AnchoredPosition = new Vector2(5, 5);
        Tween.MoveLocalY(t, 4f, 0.5f);
        Tween.MoveAnchoredX(rect, 105f, 0.5f);
        Tween.ScaleY(t, 3f, 0.5f);

        Seconds(0.25f);
        // Changes the untweened axes midway. A tween that wrote back a whole vector remembered
        // from its start would put X back to 0 and the panel's Y back to 5, and the final asserts
        // would fail.
        t.LocalPosition = t.LocalPosition with { X = 9 };
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -1 };
        Seconds(0.25f);

        Assert.Equal(new Vector3(9, 4, 0), t.LocalPosition);
        Assert.Equal(new Vector2(105, -1), rect.AnchoredPosition);
        Assert.Equal(new Vector3(1, 3, 1), t.LocalScale);
    }

    [Fact]
    public void A_delayed_tween_holds_still_then_starts_from_the_value_found_when_the_delay_ends()
    {
        var t = NewObject();
        Tween.MoveLocalY(t, 10f, 1f).SetDelay(0.5f);

        Seconds(0.25f);
        Assert.Equal(0f, t.LocalPosition.Y);
        // Moves the object while the delay is still running. The tween must read its start here,
        // at 4, so half of the way to 10 is 7; a start read when the tween was created would give
        // 5.
        t.LocalPosition = new Vector3(0, 4, 0);
        Seconds(0.25f);
        Assert.Equal(4f, t.LocalPosition.Y, 3);

        Seconds(0.5f);
        Assert.Equal(7f, t.LocalPosition.Y, 3);
        Seconds(0.5f);
        Assert.Equal(10f, t.LocalPosition.Y);
    }

    /// <summary>
    /// Each pass lasts one second and goes from 0 to 1, or back again on every second Yoyo pass.
    /// Yoyo at 1.25 s is a quarter into the way back, 1 − 0.25 = 0.75. An even number of Yoyo
    /// passes therefore finishes at 0 and an odd number at 1, while a finished Restart stays at 1
    /// and does not wrap to 0.
    /// </summary>
    [Theory]
    // type, passes, seconds elapsed, expected value, finished
    [InlineData(LoopType.Restart, 2, 0.5f, 0.5f, false)]
    [InlineData(LoopType.Restart, 2, 1.25f, 0.25f, false)]
    [InlineData(LoopType.Restart, 2, 2f, 1f, true)]
    [InlineData(LoopType.Yoyo, 3, 1f, 1f, false)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 0.75f, false)]
    [InlineData(LoopType.Yoyo, 3, 2f, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 0.5f, false)]
    [InlineData(LoopType.Yoyo, 3, 3f, 1f, true)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f, true)]
    [InlineData(LoopType.Yoyo, 1, 1f, 1f, true)]
    public void Loop_counts_are_passes_and_the_callback_comes_after_the_last(LoopType type, int passes, float seconds, float expected, bool finished)
    {
        var t = NewObject();
        int completions = 0;
        var h = Tween.MoveLocalY(t, 1f, 1f).SetLoops(passes, type).OnComplete(() => completions++);

        Seconds(seconds);

        Assert.Equal(expected, t.LocalPosition.Y, 3);
        Assert.Equal(finished ? 1 : 0, completions);
        Assert.Equal(!finished, h.IsActive);
        // Long enough for the unfinished rows to end too: the longest remainder is the 2 s left of
        // three Yoyo passes after 1 s. The callback count must still not go past one.
        Seconds(2f);
        Assert.True(completions <= 1);
    }

    [Fact]
    public void A_ping_pong_round_trip_is_two_passes()
    {
        var t = NewObject();
        bool done = false;
        // The argument counts round trips, whereas SetLoops counts passes. One trip of 5 s each
        // way takes 10 s, so reaching −2 at 5 s must not fire the callback.
        Tween.MoveLocalZ(t, -2f, 5f).SetPingPong(1).OnComplete(() => done = true);
        Seconds(5f);
        Assert.Equal(-2f, t.LocalPosition.Z, 3);
        Assert.False(done);
        Seconds(5f);
        Assert.Equal(0f, t.LocalPosition.Z);
        Assert.True(done);
    }

    [Fact]
    public void An_endless_loop_keeps_going_until_killed_and_a_kill_skips_the_callback()
    {
        var t = NewObject();
        bool done = false;
        var h = Tween.MoveLocalX(t, 1f, 1f).SetLoopsInfinite().OnComplete(() => done = true);

        // Ten whole passes and a quarter of the eleventh, which puts X at 0.25.
        Seconds(10.25f);
        Assert.True(h.IsActive);
        Assert.Equal(0.25f, t.LocalPosition.X, 3);

        h.Kill();
        Assert.False(h.IsActive);
        Seconds(0.5f);
        // A kill leaves the value where it was; it neither jumps to the end nor returns to the
        // start.
        Assert.Equal(0.25f, t.LocalPosition.X, 3);
        Assert.False(done);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Completions_come_in_start_order_and_a_tween_started_by_one_advances_from_the_next_frame()
    {
        var order = new List<string>();
        var a = NewObject("a");
        var b = NewObject("b");
        // This callback starts a tween while the frame that finished the first one is still being
        // processed. If the new tween also advanced in that frame, it would be done after 29 more
        // frames; the test wants it unfinished after 29 and finished after 30.
        Tween.ScaleY(a, 2f, 0.5f).OnComplete(() =>
        {
            order.Add("a");
            Tween.ScaleY(a, 1f, 0.5f).OnComplete(() => order.Add("a back"));
        });
        Tween.ScaleY(b, 2f, 0.5f).OnComplete(() => order.Add("b"));

        Seconds(0.5f);
        Assert.Equal(new[] { "a", "b" }, order);
        Assert.Equal(2f, a.LocalScale.Y);

        // The chained tween takes its full half second after the first one ended.
        host.StepFrames(Frames(0.5f) - 1);
        Assert.Equal(new[] { "a", "b" }, order);
        host.StepFrames(1);
        Assert.Equal(new[] { "a", "b", "a back" }, order);
        Assert.Equal(1f, a.LocalScale.Y);
    }

    [Fact]
    public void Time_scale_0_holds_scaled_tweens_and_delays_but_not_unscaled_ones()
    {
        var held = NewObject("held");
        var delayed = NewObject("delayed");
        var free = NewObject("free");
        Tween.MoveLocalX(held, 1f, 1f);
        Tween.MoveLocalX(delayed, 1f, 1f).SetDelay(0.1f);
        Tween.MoveLocalX(free, 1f, 1f).SetIgnoreTimeScale();

        Seconds(0.25f);
        Time.TimeScale = 0f;
        // Two unscaled seconds let the free tween finish while scaled time stands still.
        Seconds(2f);

        Assert.Equal(0.25f, held.LocalPosition.X, 3);
        // Of the 0.25 s of scaled time, 0.1 s went to the delay, which leaves 0.15 s of movement.
        Assert.Equal(0.15f, delayed.LocalPosition.X, 3);
        Assert.Equal(1f, free.LocalPosition.X);

        Time.TimeScale = 1f;
        // The held tween resumes where it stopped, so the missing 0.75 s is enough to complete it.
        Seconds(0.75f);
        Assert.Equal(1f, held.LocalPosition.X);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tween_quietly()
    {
        var t = NewObject();
        var child = NewObject("child");
        // Destroying the parent takes the child with it, so the fade and the value tween tied to
        // the child must stop as well as the move.
        child.SetParent(t);
        bool done = false;
        Tween.MoveLocalY(t, 5f, 1f).OnComplete(() => done = true);
        Tween.FadeImage(child, 0f, 1f).OnComplete(() => done = true);
        var img = new GameObject("img").AddComponent<Image>();
        Tween.ColorTo(img, Color.Red, 1f).OnComplete(() => done = true);
        Tween.Value(child.GameObject, 0f, 1f, 1f, _ => { }).OnComplete(() => done = true);

        Seconds(0.25f);
        EngineObject.Destroy(t.GameObject);
        // Destroys the component alone. Its game object lives on, so the colour tween has to watch
        // the image itself.
        EngineObject.Destroy(img);
        // Runs past the 1 s durations, so a tween that had survived its target would have fired
        // its callback by now.
        Seconds(1.5f);

        Assert.False(done);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.DoesNotContain(Log.Recent, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Two_tweens_on_one_property_both_run_and_the_later_one_writes_last()
    {
        var t = NewObject();
        bool firstDone = false;
        Tween.MoveLocalY(t, 10f, 2f).OnComplete(() => firstDone = true);
        Tween.MoveLocalY(t, -1f, 0.5f);

        Seconds(0.25f);
        // The first tween has written 1.25 and the second −0.5 in the same frame; a negative value
        // shows that the later one wrote last.
        Assert.True(t.LocalPosition.Y < 0f);
        Seconds(0.25f);
        Assert.Equal(-1f, t.LocalPosition.Y);

        // The first one never stopped: it keeps writing its own curve to the end.
        Seconds(0.5f);
        // One second into its two, the first tween is at 5. It becomes visible again once the
        // second has ended and no longer overwrites it.
        Assert.Equal(5f, t.LocalPosition.Y, 3);
        Seconds(1f);
        Assert.True(firstDone);
        Assert.Equal(10f, t.LocalPosition.Y);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_carry_on()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        bool bDone = false;
        // The end value is still expected on this object, so an exception from the callback must
        // not cost the tween its last write.
        Tween.MoveLocalX(a, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.MoveLocalX(b, 1f, 0.1f).OnComplete(() => bDone = true);
        // This setter throws as soon as it is fed a value. The tween must be dropped from the
        // active set, or the final count would not be 0.
        Tween.Value(0f, 1f, 0.1f, _ => throw new InvalidOperationException("bad setter"));

        Seconds(0.2f);

        Assert.True(bDone);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("bad setter"));
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void An_image_fade_sets_one_alpha_on_the_element_and_every_image_and_text_below_it()
    {
        var root = GameObject.CreateUI("root");
        var image = root.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 1);
        var childGo = GameObject.CreateUI("child", root.Transform);
        var childText = childGo.AddComponent<Text>();
        childText.Color = new Color(0, 1, 0, 0.2f);
        var grandGo = GameObject.CreateUI("grand", childGo.Transform);
        // An inactive object below the root is still faded, so it has the right alpha if it is
        // shown later.
        grandGo.SetActive(false);
        var grandImage = grandGo.AddComponent<Image>();
        grandImage.Color = new Color(0, 0, 1, 0.7f);

        Tween.FadeImage(root.Transform, 0f, 1f);
        Seconds(0.5f);

        // The fade runs from the root image's alpha of 1 to 0 and writes the same 0.5 everywhere.
        // Fading each element from its own alpha would give 0.1 for the text and 0.35 for the
        // inner image. Red, green and blue stay as they were.
        Assert.Equal(new Color(1, 0, 0, 0.5f), Rounded(image.Color));
        Assert.Equal(new Color(0, 1, 0, 0.5f), Rounded(childText.Color));
        Assert.Equal(new Color(0, 0, 1, 0.5f), Rounded(grandImage.Color));
    }

    [Fact]
    public void A_text_fade_leaves_the_images_alone()
    {
        var root = GameObject.CreateUI("root");
        var text = root.AddComponent<Text>();
        var childGo = GameObject.CreateUI("child", root.Transform);
        var childImage = childGo.AddComponent<Image>();
        // Sits below an object that has an image but no text, so the fade must go on down through
        // elements it does not change.
        var childText = GameObject.CreateUI("label", childGo.Transform).AddComponent<Text>();

        Tween.FadeText(root.Transform, 0f, 0.5f);
        Seconds(0.5f);

        Assert.Equal(0f, text.Color.A);
        Assert.Equal(0f, childText.Color.A);
        Assert.Equal(1f, childImage.Color.A);
    }

    [Fact]
    public void Rotate_around_spins_in_place_and_a_restart_loop_starts_each_turn_from_the_start()
    {
        var t = NewObject();
        t.Position = new Vector3(3, 0, 4);
        Tween.RotateAround(t, Vector3.UnitY, 360f, 2.5f).SetLoopsInfinite();

        Seconds(1.25f);
        Assert.Equal(180f, t.EulerAngles.Y, 2);
        // Brings the total to 4.25 s, which is 1.75 s into the second turn: 1.75 / 2.5 · 360 = 252
        // degrees.
        Seconds(2.5f + 0.5f);
        Assert.Equal(252f, t.EulerAngles.Y, 2);
        // The turn is about the object's own position, so an object away from the origin does not
        // orbit.
        Assert.Equal(new Vector3(3, 0, 4), t.Position);
    }

    [Fact]
    public void Rotate_to_euler_and_turn_to_a_yaw_take_the_shorter_way()
    {
        var door = NewObject("door");
        Tween.RotateLocal(door, new Vector3(0, -45, 0), 0.7f).SetEase(Ease.InCubic);
        var table = NewObject("table");
        // From 350 to 10 the short way is 20 degrees through zero, not 340 back.
        table.EulerAngles = new Vector3(0, 350, 0);
        Tween.RotateY(table, 10f, 0.4f).SetEase(Ease.OutQuad);

        Seconds(0.2f);
        // Half of an ease-out-quad turn is three quarters of the way: 350 + 15.
        Assert.Equal(5f, table.EulerAngles.Y, 2);
        Seconds(0.5f);
        // Angles read back from 0 up to 360, so −45 appears as 315. The two waits add up to 42
        // frames, exactly the door's 0.7 s.
        Assert.Equal(315f, door.LocalEulerAngles.Y, 2);
        Assert.Equal(10f, table.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_value_tween_feeds_its_setter_with_the_eased_value()
    {
        var seen = new List<float>();
        Tween.Value(10f, 20f, 0.5f, seen.Add).SetEase(Ease.InQuad);
        Seconds(0.25f);
        // InQuad at half time is 0.25, so the setter gets 10 + 10 · 0.25 = 12.5.
        Assert.Equal(12.5f, seen[^1], 3);
        Seconds(0.25f);
        Assert.Equal(20f, seen[^1]);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var t = NewObject();
        var old = Tween.MoveLocalX(t, 1f, 0.1f);
        // Lets the tween finish, so its slot is free for the next one and the old handle goes
        // stale.
        Seconds(0.2f);
        Assert.False(old.IsActive);

        var fresh = Tween.MoveLocalX(t, 5f, 1f);
        old.Kill();
        // Both calls must do nothing. Had the delay reached the new tween, X would still be at 1 a
        // second later instead of 5.
        old.SetDelay(3f).SetEase(Ease.InQuint);
        Seconds(1f);

        Assert.Equal(5f, t.LocalPosition.X);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void Killing_by_target_stops_every_tween_on_it()
    {
        var t = NewObject();
        var other = NewObject("other");
        Tween.MoveLocalX(t, 1f, 1f);
        Tween.ScaleY(t, 3f, 1f);
        Tween.MoveLocalX(other, 1f, 1f);

        // Returns how many tweens it stopped. No frame has run yet, which is why X is still 0 at
        // the end.
        Assert.Equal(2, Tween.Kill(t));
        Assert.False(Tween.IsTweening(t));
        Assert.True(Tween.IsTweening(other));
        Seconds(1f);
        Assert.Equal(0f, t.LocalPosition.X);
        Assert.Equal(1f, other.LocalPosition.X);
    }

    [Fact]
    public void Zero_length_tweens_finish_on_the_next_frame_and_zero_length_loops_do_not_hang()
    {
        var t = NewObject();
        bool done = false;
        Tween.MoveLocalY(t, 2f, 0f).OnComplete(() => done = true);
        // No amount of frame time uses up a pass of zero length, so an update that stepped through
        // passes until the time ran out would never return. The tween must survive the frames and
        // stay active until killed.
        var endless = Tween.ScaleY(t, 4f, 0f).SetLoopsInfinite(LoopType.Yoyo);
        host.StepFrames(3);
        Assert.True(done);
        Assert.Equal(2f, t.LocalPosition.Y);
        Assert.True(endless.IsActive);
        endless.Kill();
    }

    [Fact]
    public void Steady_updates_of_many_tweens_allocate_nothing()
    {
        var ui = GameObject.CreateUI("ui");
        ui.AddComponent<Image>();
        GameObject.CreateUI("label", ui.Transform).AddComponent<Text>();
        // Forty tweens of each of five kinds cover vector, rotation, single-axis, colour and
        // anchored writes, scaled and unscaled. They loop endlessly so that none completes during
        // the measurement.
        for (int i = 0; i < 200; i++)
        {
            var t = NewObject($"o{i}");
            switch (i % 5)
            {
                case 0: Tween.Move(t, Vector3.One, 1f).SetLoopsInfinite(LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: Tween.RotateAround(t, Vector3.UnitY, 360f, 2.5f).SetLoopsInfinite(); break;
                case 2: Tween.ScaleY(t, 2f, 0.7f).SetLoopsInfinite(LoopType.Yoyo); break;
                case 3: Tween.FadeImage(ui.Transform, 0f, 1.3f).SetLoopsInfinite(LoopType.Yoyo); break;
                default: Tween.MoveAnchoredY(ui.RectTransform!, 5f, 0.9f).SetLoopsInfinite().SetIgnoreTimeScale(); break;
            }
        }
        var runner = host.Context.Tweens;
        // A first update outside the measurement takes the one-time costs, such as compiling the
        // methods. Calling the runner directly keeps the rest of the host's frame out of the
        // count.
        runner.Update(Frame, Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Three hundred frames are 5 s, enough for each of the loop lengths to wrap at least once,
        // so the turn of a pass is measured too.
        for (int i = 0; i < 300; i++) runner.Update(Frame, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Color is compared exactly, so float noise is rounded off before the assert.
    /// </summary>
    private static Color Rounded(Color c)
        => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}
