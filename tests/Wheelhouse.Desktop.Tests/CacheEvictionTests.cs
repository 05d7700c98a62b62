using Wheelhouse.Desktop.Rendering;
using EMesh = Wheelhouse.Engine.Mesh;
using ERenderTexture = Wheelhouse.Engine.RenderTexture;

namespace Wheelhouse.Desktop.Tests;

/// <summary>Letting go of what a scene change left behind happens in a frame, so it allocates nothing.</summary>
public class CacheEvictionTests
{
    private static int released;

    [Fact]
    public void Dropping_many_unused_text_pictures_at_once_allocates_nothing()
    {
        var table = new LeastRecentTable<int, int>(64);
        for (int i = 0; i < 60; i++) table.Add(i, i, now: 0, out _);
        released = 0;
        Action<int> release = static _ => released++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        table.DropUnusedSince(100, release);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(60, released);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void Evicting_many_meshes_at_once_allocates_nothing_and_keeps_those_in_use()
    {
        // Meshes with nothing to draw need no GPU, so the cache runs without a window.
        using var cache = new MeshCache();
        var kept = new EMesh();
        for (int i = 0; i < 100; i++) cache.Get(new EMesh(), frame: 0);
        cache.Get(kept, frame: 5000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        cache.Evict(5000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(1, cache.Count);
    }
    [Fact]
    public void A_left_scene_render_target_is_freed_and_one_still_drawn_into_is_kept()
    {
        // Each visit to a scene with a minimap made a new target; the old ones were never freed.
        var freed = new List<uint>(4);
        uint made = 0;
        using var cache = new RenderTargetCache((w, h) => new Raylib_cs.RenderTexture2D { Id = ++made }, rt => freed.Add(rt.Id));
        var leftScene = new ERenderTexture(256, 256);
        var shownOnly = new ERenderTexture(256, 256);
        var current = new ERenderTexture(256, 256);
        cache.Get(leftScene, frame: 0);
        cache.Get(shownOnly, frame: 0);
        cache.Get(current, frame: 0);
        for (int frame = 1; frame <= 5000; frame++)
        {
            cache.Get(current, frame);
            cache.TryGetTexture(shownOnly, frame, out _);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        cache.Evict(5000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(new uint[] { 1 }, freed);
        Assert.Equal(2, cache.Count);
    }
}
