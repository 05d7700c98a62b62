/*
 * Sets up a scene of typical per-frame work, lets it warm up for 120 frames, then requires the
 * next 300 to allocate no bytes on the test's thread. Warm-up takes the one-time costs, such as
 * first calls and buffers that grow, out of the measurement. Anything created inside the measured
 * loop would count against the engine, so the draw list and the behaviours are made beforehand.
 */
using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Engine.Tests.UI;

namespace Wheelhouse.Engine.Tests.Hosting;

/// <summary>Steady play must not feed the collector: a UI under a moving pointer and its draw list, routines and a tween.</summary>
public class SteadyFrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() { }

        public IEnumerator EveryFrame() { while (true) yield return null; }

        public IEnumerator Timed()
        {
            // One wait object is yielded again and again; a new one per round would itself be an
            // allocation.
            var wait = new WaitForSeconds(0.1f);
            while (true) yield return wait;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", 100, 100, 200, 100);
        GameObject.CreateUI("Label", button.Transform).AddComponent<Text>().Value = "Play";
        var busy = new GameObject("busy").AddComponent<Busy>();
        busy.StartCoroutine(busy.EveryFrame());
        busy.StartCoroutine(busy.Timed());
        // Endless loops keep the tween running through all the measured frames.
        Tween.MoveLocal(new GameObject("mover").Transform, new Vector3(100, 0, 0), 1000f).SetLoopsInfinite(LoopType.Yoyo);

        var drawList = new UiDrawList();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // On and off the button, so hover enter and exit run too.
                ui.Host.InputDriver.Pointer = i % 2 == 0 ? new Vector2(150, 130) : new Vector2(900, 600);
                ui.Host.StepFrames(1);
                drawList.Collect(ui.Host.Context);
            }
        }

        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 120 + 300 frames: shows that the updates really ran and the zero was not won by idling.
        Assert.True(busy.Frames >= 420);
    }
}
