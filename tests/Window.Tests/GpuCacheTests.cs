using Morvane.Platform.Raylib;

namespace Morvane.Window.Tests;

public class GpuCacheTests
{
    private sealed class Key(string name) { public override string ToString() => name; }

    [Fact]
    public void After_a_scene_change_what_its_first_frame_did_not_use_is_released_once_and_the_rest_is_kept()
    {
        var released = new List<int>();
        var cache = new GpuCache<Key, int>(released.Add);
        Key oldCamera = new("old"), kept = new("kept"), fresh = new("fresh");
        cache.Add(oldCamera, 1);
        cache.Add(kept, 2);
        cache.EndFrame(releaseUnused: false);

        // Ordinary frames keep everything, used or not (a hidden panel's picture stays uploaded).
        Assert.True(cache.TryGet(kept, out _));
        cache.EndFrame(releaseUnused: false);
        Assert.Empty(released);

        // The new scene's first frame draws 'kept' and a new key; the old scene's camera is gone.
        Assert.True(cache.TryGet(kept, out int v));
        Assert.Equal(2, v);
        cache.Add(fresh, 3);
        cache.EndFrame(releaseUnused: true);
        Assert.Equal(new[] { 1 }, released);
        Assert.False(cache.Contains(oldCamera));
        Assert.True(cache.Contains(kept) && cache.Contains(fresh));

        cache.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, released.Order());
        Assert.Equal(0, cache.Count);
    }
}
