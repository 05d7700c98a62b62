/*
 * Checks what instantiating a prefab promises, using two copies of one template under the same
 * anchor. The factory builds a small hierarchy, and the test then compares the copies for shared
 * state, placement and the moment they wake.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class PrefabTests
{
    [Fact]
    public void Copies_are_independent_keep_the_local_placement_and_wake_with_their_fields_set()
    {
        var shared = new List<string>();
        var template = new Prefab("thing", () =>
        {
            var go = new GameObject("thing");
            go.Transform.LocalPosition = new Vector3(0, 1, 0);
            var r = go.AddComponent<Recorder>();
            r.Label = "made";
            r.Journal = new List<string>();
            // The label and this callback are set after AddComponent, so "made" reaches the shared
            // list only if waking waits until the factory has filled the fields.
            r.OnAwake = x => shared.Add(x.Label);
            new GameObject("part").Transform.SetParent(go.Transform, false);
            return go;
        });
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var anchor = new GameObject("anchor").Transform;
        anchor.Position = new Vector3(5, 0, 0);

        var a = EngineObject.Instantiate(template, anchor);
        var b = EngineObject.Instantiate(template, anchor);

        Assert.Equal(new[] { "made", "made" }, shared);
        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<Recorder>()!.Journal, b.GetComponent<Recorder>()!.Journal);
        // The template's local (0, 1, 0) is kept under an anchor at (5, 0, 0), which gives (5, 1,
        // 0) in the world.
        Assert.Equal(new Vector3(5, 1, 0), a.Transform.Position);
        Assert.Same(anchor, a.Transform.Parent);
        // Moving one copy's child must leave the other's at zero, so children are separate objects
        // too.
        a.Transform.Find("part")!.LocalPosition = Vector3.One;
        Assert.Equal(Vector3.Zero, b.Transform.Find("part")!.LocalPosition);
    }
}
