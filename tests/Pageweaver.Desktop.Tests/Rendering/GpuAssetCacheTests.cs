/*
 * Checks how GpuAssetCache pairs assets with their uploaded copies, with plain strings standing
 * for the copies. Cache builds it with an upload and a release callback that both write to the
 * journal, so a test can read what happened, and in which order, from one list. A copy goes in two
 * steps: its asset is unloaded, then ReleaseUnloaded drops it; Dispose releases what is left.
 */
using Pageweaver.Desktop.Rendering;
using Pageweaver.Platform.Assets;

namespace Pageweaver.Desktop.Tests.Rendering;

public sealed class GpuAssetCacheTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty.
    /// </summary>
    private readonly List<string> journal = [];

    /// <summary>
    /// The 16 bytes are 2 x 2 pixels of four bytes each.
    /// </summary>
    private static Texture Picture(string name) => new(name, 2, 2, new byte[16]);

    private GpuAssetCache<Texture, string> Cache() => new(
        texture =>
        {
            journal.Add("upload " + texture.Name);
            return "gpu " + texture.Name;
        },
        copy => journal.Add("release " + copy));

    [Fact]
    public void Each_asset_is_uploaded_once_however_often_it_is_drawn()
    {
        var cache = Cache();
        var sun = Picture("sun");
        var hill = Picture("hill");

        Assert.Equal("gpu sun", cache.Get(sun.Id, sun));
        Assert.Equal("gpu sun", cache.Get(sun.Id, sun));
        Assert.Equal("gpu hill", cache.Get(hill.Id, hill));
        // Neither asset is unloaded, so this must release nothing and the count stays at 2.
        cache.ReleaseUnloaded();

        Assert.Equal(["upload sun", "upload hill"], journal);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void The_cache_holds_an_asset_from_its_first_upload_until_its_release()
    {
        var cache = Cache();
        var sun = Picture("sun");

        Assert.False(cache.Holds(sun.Id));
        cache.Get(sun.Id, sun);
        Assert.True(cache.Holds(sun.Id));
        sun.Unload();
        cache.ReleaseUnloaded();
        Assert.False(cache.Holds(sun.Id));
    }

    [Fact]
    public void A_copy_is_released_once_its_asset_is_unloaded_and_the_rest_on_dispose()
    {
        var cache = Cache();
        var sun = Picture("sun");
        var hill = Picture("hill");
        cache.Get(sun.Id, sun);
        cache.Get(hill.Id, hill);

        sun.Unload();
        cache.ReleaseUnloaded();
        // The second call finds nothing left to do: the journal must show a single release.
        cache.ReleaseUnloaded();

        Assert.Equal(["upload sun", "upload hill", "release gpu sun"], journal);
        Assert.Equal(1, cache.Count);
        cache.Dispose();
        Assert.Equal("release gpu hill", journal[^1]);
        Assert.Equal(0, cache.Count);
    }
}
