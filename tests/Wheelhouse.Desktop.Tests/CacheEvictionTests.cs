using Wheelhouse.Desktop.Rendering;
using EMesh = Wheelhouse.Engine.Mesh;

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
}
