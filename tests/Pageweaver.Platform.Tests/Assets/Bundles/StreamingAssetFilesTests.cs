/*
 * Runs StreamingAssetFiles.TryRead against real files in a temporary folder laid out as
 * StreamingAssets with a file beside it. A successful read returns the bytes and an empty reason;
 * a refusal returns false, with a reason that quotes the path as it was given. The cases cover
 * spellings that stay inside the folder, paths that leave it, a missing file and a file over the
 * size limit.
 */
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Bundles;

public class StreamingAssetFilesTests
{
    /// <summary>
    /// The three spellings lead to one file: the second leaves Covers and comes back without
    /// leaving StreamingAssets, and the third needs the backslash taken as a separator.
    /// </summary>
    [Theory]
    [InlineData("Covers/cat.png")]
    [InlineData("Covers/../Covers/./cat.png")]
    [InlineData("Covers\\cat.png")]
    public void A_file_inside_the_folder_is_read(string path)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["StreamingAssets/Covers"]);
        File.WriteAllText(temp["StreamingAssets/Covers/cat.png"], "cat");

        Assert.True(StreamingAssetFiles.TryRead(Paths(temp), path, out var data, out var reason));
        Assert.Equal("cat"u8.ToArray(), data);
        Assert.Empty(reason);
    }

    [Theory]
    [InlineData("../secret.txt", "the path \"../secret.txt\" does not lead into the streaming-assets folder")]
    [InlineData("Covers/../../secret.txt", "the path \"Covers/../../secret.txt\" does not lead into the streaming-assets folder")]
    [InlineData("/etc/hostname", "the path \"/etc/hostname\" does not lead into the streaming-assets folder")]
    [InlineData("", "the path \"\" does not lead into the streaming-assets folder")]
    [InlineData(null, "the path \"\" does not lead into the streaming-assets folder")]
    [InlineData("Covers/dog.png", "there is no file \"Covers/dog.png\" in the streaming-assets folder")]
    public void A_path_outside_the_folder_or_to_nothing_is_not_read(string? path, string expected)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["StreamingAssets/Covers"]);
        // This file exists one level above StreamingAssets, so "../secret.txt" would find
        // something to read if the folder check let it through.
        File.WriteAllText(temp["secret.txt"], "secret");

        Assert.False(StreamingAssetFiles.TryRead(Paths(temp), path, out var data, out var reason));
        Assert.Empty(data);
        Assert.Equal(expected, reason);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_unread()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["StreamingAssets"]);
        // SetLength gives the file its size without writing any content, and the block closes it
        // before TryRead has to open it.
        using (var file = File.Create(temp["StreamingAssets/huge.png"]))
        {
            file.SetLength(BundleLimits.MaxEntryBytes + 1);
        }

        Assert.False(StreamingAssetFiles.TryRead(Paths(temp), "huge.png", out _, out var reason));
        // One byte over 64 MiB (67,108,864 bytes) still rounds to "64.0 MiB".
        Assert.Equal("its file \"huge.png\" is 64.0 MiB, over the 64 MiB limit", reason);
    }

    private static EnginePaths Paths(TempFolder temp) => new(temp["data"], temp["StreamingAssets"], temp["Resources"]);
}
