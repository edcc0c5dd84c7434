/*
 * Builds small asset bundles in a temporary folder, as a zip or as a plain folder, and opens them
 * through AssetBundle. Book gives the standard content, which tests extend with good or bad
 * entries, and OpenBook writes and opens it. The checks cover look-up, sharing and release of
 * assets, and three grades of trouble: an unusable bundle throws, a refused asset is null with an
 * error in the log, and a bad index entry is left out with a warning. The host is created first
 * wherever the log is read.
 */
using System.IO.Compression;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Bundles;

public class AssetBundleTests
{
    /// <summary>
    /// True writes the bundle as a zip, false as a folder.
    /// </summary>
    public static TheoryData<bool> Layouts => new() { true, false };

    /// <summary>
    /// Makes a new builder on each call, so a test can add entries without touching another's. It
    /// holds five assets and one scene; "cat" is both a text and a sprite, to show that a name
    /// alone does not identify an asset.
    /// </summary>
    private static TestBundle Book() => new TestBundle()
        .Text("book1.json", "book1.json", "{\"pages\":[]}")
        .Text("cat", "notes/cat.txt", "a cat note")
        .Asset("cat", "sprite", "images/cat.png", TestPng.Solid(40, 20, 255, 0, 0), new { pivot = new[] { 0.5f, 0f }, pixelsPerUnit = 20f })
        .Asset("catMat", "material", settings: new { color = new[] { 1f, 0.5f, 0.25f, 249f }, shader = "Custom/Glow" })
        .Asset("tap", "audio", "audio/tap.wav", TestWav.Silence(0.5f))
        .Scene("Books/Decodable/Global/BasicScene");

    /// <summary>
    /// Both layouts are written under the same name, so the bundle name and the messages do not
    /// depend on the layout. Without a bundle of its own, a test gets the standard book.
    /// </summary>
    private static AssetBundle OpenBook(TempFolder temp, bool asZip, TestBundle? bundle = null)
    {
        bundle ??= Book();
        var path = asZip ? bundle.WriteZip(temp["differentplaces"]) : bundle.WriteFolder(temp["differentplaces"]);
        return AssetBundle.Open(path);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Assets_are_found_by_name_and_kind_together(bool asZip)
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var bundle = OpenBook(temp, asZip);

        Assert.Equal("a cat note", bundle.Load<TextAsset>("cat")!.Text);
        var sprite = bundle.Load<Sprite>("cat")!;
        // 40 × 20 pixels at 20 pixels per unit make 2 × 1 units.
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), sprite.Size);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(40, sprite.Texture.Width);
        Assert.Equal(255, sprite.Texture.Pixels.Span[0]);
        // The name exists, but not as a material. Such a miss is a quiet null, as the empty log at
        // the end confirms.
        Assert.Null(bundle.Load<Material>("cat"));
        Assert.Null(bundle.Load<TextAsset>("dog"));
        // A second look-up must give the same object, which is also why loading twice does not
        // raise the live counts.
        Assert.Same(sprite, bundle.Load<Sprite>("cat"));
        Assert.Empty(host.LogSink.Entries);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Zip_and_folder_bundles_read_the_same(bool asZip)
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var bundle = OpenBook(temp, asZip);

        Assert.Equal("differentplaces", bundle.Name);
        Assert.Equal(["Books/Decodable/Global/BasicScene"], bundle.GetAllScenePaths());
        Assert.Equal("{\"pages\":[]}", bundle.Load<TextAsset>("book1.json")!.Text);
        var material = bundle.Load<Material>("catMat")!;
        // The alpha of 249 comes through as written and is not cut down to 1.
        Assert.Equal(249f, material.Color.A);
        Assert.Equal("Custom/Glow", material.ShaderName);
        var clip = bundle.Load<AudioClip>("tap")!;
        Assert.Equal(0.5f, clip.Length, 3);
        // The scene is not an entry: two texts, a sprite, a material and a clip make five.
        Assert.Equal(5, bundle.Entries.Count);
    }

    [Fact]
    public void Unloading_releases_textures_and_later_look_ups_say_so()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var bundle = OpenBook(temp, asZip: true);
        // The sprite is loaded before the unload, so there is a texture whose release can be
        // watched through the reference still held.
        var sprite = bundle.Load<Sprite>("cat")!;

        bundle.Unload(unloadAllLoadedObjects: true);

        Assert.True(sprite.Texture.IsReleased);
        Assert.Equal(0, sprite.Texture.Pixels.Length);
        // After the unload even an asset loaded before is no longer served: the call returns null
        // and logs an error instead of throwing.
        Assert.Null(bundle.Load<Sprite>("cat"));
        Assert.Contains("Asset bundle \"differentplaces\" is unloaded; the sprite \"cat\" cannot be loaded.", host.LogSink.At(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Live_textures_and_clips_are_counted_from_load_to_unload_and_only_once(bool asZip)
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        // The counts are static and may already include assets from elsewhere, so they are noted
        // first and only differences from them are compared.
        var (textures, clips) = (Texture.LiveCount, AudioClip.LiveCount);
        var bundle = OpenBook(temp, asZip);

        var sprite = bundle.Load<Sprite>("cat")!;
        bundle.Load<Sprite>("cat");
        bundle.Load<AudioClip>("tap")!.GetSamples();
        bundle.Load<AudioClip>("tap");
        Assert.Equal((textures + 1, clips + 1), (Texture.LiveCount, AudioClip.LiveCount));

        sprite.Texture.Unload();
        // The second unload of the same texture must not lower the count again. The same goes for
        // the bundle's unload below, which meets a texture already released.
        sprite.Texture.Unload();
        Assert.Equal((textures, clips + 1), (Texture.LiveCount, AudioClip.LiveCount));

        bundle.Unload(unloadAllLoadedObjects: true);
        Assert.Equal((textures, clips), (Texture.LiveCount, AudioClip.LiveCount));
    }

    [Fact]
    public void A_bundle_closed_without_its_assets_leaves_them_live_until_each_is_unloaded()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var textures = Texture.LiveCount;
        var bundle = OpenBook(temp, asZip: true);
        var sprite = bundle.Load<Sprite>("cat")!;

        // With false the bundle closes but leaves its loaded textures alone; from then on whoever
        // holds the sprite has to unload its texture.
        bundle.Unload(unloadAllLoadedObjects: false);
        Assert.Equal(textures + 1, Texture.LiveCount);

        sprite.Texture.Unload();
        Assert.Equal(textures, Texture.LiveCount);
    }

    [Fact]
    public void Textures_have_stable_distinct_ids()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        // The sprite catSheet brings no picture of its own but cuts a 20 × 20 piece out of
        // cat.png, the file that "cat" uses.
        var bundle = OpenBook(temp, asZip: false, Book().Asset("dog", "sprite", "images/dog.png", TestPng.Solid(4, 4, 0, 0, 255)).Asset("catSheet", "sprite", "images/cat.png", settings: new { rect = new[] { 0f, 0f, 20f, 20f } }));

        var cat = bundle.Load<Sprite>("cat")!;
        var sheet = bundle.Load<Sprite>("catSheet")!;
        var dog = bundle.Load<Sprite>("dog")!;

        // One picture file gives one texture however many sprites use it, so unloading it affects
        // them all.
        Assert.Same(cat.Texture, sheet.Texture);
        Assert.NotEqual(cat.Texture.Id, dog.Texture.Id);
        // The piece ends at 20 of 40 pixels across and 20 of 20 down, hence 0.5 and 1.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), sheet.UvBottomRight);
    }

    [Fact]
    public void An_entry_outside_the_bundle_is_refused_and_the_rest_still_loads()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        // Two ways out of the bundle: one path starts with "..", the other first enters a folder
        // and then climbs two levels, which a check of the first characters alone would miss.
        var book = Book().Asset("evil", "text", "../evil.txt").Asset("sneaky", "text", "notes/../../sneaky.txt");
        // The outside file is really put into the zip, so it is reported twice: once as a zip
        // entry and once when the asset that names it is refused.
        var path = book.WriteZip(temp["differentplaces"], zip => TestBundle.Add(zip, "../evil.txt", "x"u8.ToArray()));

        var bundle = AssetBundle.Open(path);

        Assert.Null(bundle.Load<TextAsset>("evil"));
        Assert.Null(bundle.Load<TextAsset>("sneaky"));
        Assert.Equal("a cat note", bundle.Load<TextAsset>("cat")!.Text);
        Assert.Equal(
            [
                "Asset bundle \"differentplaces\": the entry \"../evil.txt\" lies outside the bundle and is ignored.",
                "Asset bundle \"differentplaces\": the text \"evil\" is refused: its file \"../evil.txt\" lies outside the bundle.",
                "Asset bundle \"differentplaces\": the text \"sneaky\" is refused: its file \"notes/../../sneaky.txt\" lies outside the bundle.",
            ],
            host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void A_folder_bundle_refuses_a_file_outside_it_through_a_link()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        File.WriteAllText(temp["secret.txt"], "secret");
        var path = Book().Asset("secret", "text", "notes/secret.txt").WriteFolder(temp["differentplaces"]);
        // The path in the index looks harmless, and only following the link shows that it leaves
        // the bundle. The asset was declared without content, which keeps this path free for the
        // link, and the notes folder exists because the cat note lies in it.
        File.CreateSymbolicLink(Path.Combine(path, "notes", "secret.txt"), temp["secret.txt"]);

        var bundle = AssetBundle.Open(path);

        Assert.Null(bundle.Load<TextAsset>("secret"));
        Assert.Equal(["Asset bundle \"differentplaces\": the text \"secret\" is refused: its file \"notes/secret.txt\" lies outside the bundle."], host.LogSink.At(LogLevel.Error));
    }

    /// <summary>
    /// The first size is over the 64 MiB limit. The second is well under it, so only the
    /// compression ratio can refuse it.
    /// </summary>
    [Theory]
    [InlineData(70, @"its file ""bomb\.txt"" is 70 MiB uncompressed, over the 64 MiB limit")]
    [InlineData(10, @"its file ""bomb\.txt"" compresses \d{3,}:1, over the 100:1 limit")]
    public void A_decompression_bomb_is_refused_before_it_is_inflated(int mebibytes, string reasonPattern)
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        // Zero bytes shrink extremely well, which pushes the ratio past 100:1. The exact figure
        // depends on the compressor, so the pattern asks only for three digits or more.
        var zeros = new byte[mebibytes * 1024 * 1024];
        var path = Book().Asset("bomb", "text", "bomb.txt").WriteZip(temp["differentplaces"], zip => TestBundle.Add(zip, "bomb.txt", zeros, CompressionLevel.SmallestSize));

        var bundle = AssetBundle.Open(path);

        Assert.Null(bundle.Load<TextAsset>("bomb"));
        var error = Assert.Single(host.LogSink.At(LogLevel.Error));
        Assert.Matches("^Asset bundle \"differentplaces\": the text \"bomb\" is refused: " + reasonPattern + "\\.$", error);
        // One refused asset must not spoil the bundle: the others still load.
        Assert.NotNull(bundle.Load<Sprite>("cat"));
    }

    [Fact]
    public void A_truncated_zip_raises_a_failure_naming_the_bundle()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var path = Book().WriteZip(temp["differentplaces"]);
        var bytes = File.ReadAllBytes(path);
        // A zip keeps its directory at the end, so half a file has lost the list of its entries
        // and cannot be opened at all.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        var failure = Assert.Throws<AssetBundleException>(() => AssetBundle.Open(path));

        Assert.StartsWith("Asset bundle \"differentplaces\" cannot be read: it is not a complete zip file (", failure.Message);
    }

    [Fact]
    public void A_missing_bundle_raises_a_failure_saying_where()
    {
        using var temp = new TempFolder();

        // Nothing can be loaded without the bundle, so this is thrown to the caller instead of
        // being logged.
        var failure = Assert.Throws<AssetBundleException>(() => AssetBundle.Open(temp["nothing"]));

        Assert.Equal($"Asset bundle \"nothing\" was not found at {temp["nothing"]}.", failure.Message);
    }

    [Theory]
    [InlineData("{ not json", "Asset bundle \"differentplaces\" has an unreadable index: bundle.json is not valid JSON (")]
    [InlineData("[1, 2]", "Asset bundle \"differentplaces\" has an unreadable index: bundle.json is not a JSON object.")]
    public void A_broken_index_raises_a_failure(string index, string message)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["differentplaces"]);
        File.WriteAllText(temp["differentplaces/bundle.json"], index);

        var failure = Assert.Throws<AssetBundleException>(() => AssetBundle.Open(temp["differentplaces"]));

        // Only the start is compared, because after the open bracket the first message goes on
        // with the JSON parser's own words.
        Assert.StartsWith(message, failure.Message);
    }

    [Theory]
    [InlineData("not a png at all", "its file \"images/fake.png\" is not a PNG image")]
    [InlineData("header", "its file \"images/fake.png\" is 9000 x 16 pixels, over the 8192 pixel limit on a side")]
    public void A_picture_that_is_not_a_usable_png_is_refused(string content, string reason)
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        // The word "header" is a switch and not file content: it stands for a PNG with only its
        // header, 9000 pixels wide. The size must therefore be refused from the header, before any
        // pixels are decoded.
        var bytes = content == "header" ? TestPng.HeaderOnly(9000, 16) : System.Text.Encoding.ASCII.GetBytes(content);
        var bundle = OpenBook(temp, asZip: true, Book().Asset("fake", "sprite", "images/fake.png", bytes));

        Assert.Null(bundle.Load<Sprite>("fake"));
        // The second attempt must fail just as the first did without logging again; the list below
        // holds a single error for the two calls.
        Assert.Null(bundle.Load<Sprite>("fake"));

        Assert.Equal([$"Asset bundle \"differentplaces\": the sprite \"fake\" is refused: {reason}."], host.LogSink.At(LogLevel.Error));
        Assert.NotNull(bundle.Load<Sprite>("cat"));
    }

    [Fact]
    public void A_truncated_png_is_refused_with_its_reason()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var png = TestPng.Ring(64, 30, 10);
        // Cutting 40 bytes reaches past the 12-byte end chunk of a PNG but leaves the signature
        // and header whole, so the picture passes the first checks and fails in decoding.
        var bundle = OpenBook(temp, asZip: false, Book().Asset("cut", "sprite", "images/cut.png", png[..(png.Length - 40)]));

        Assert.Null(bundle.Load<Sprite>("cut"));

        Assert.StartsWith("Asset bundle \"differentplaces\": the sprite \"cut\" is refused: its file \"images/cut.png\" could not be decoded as a PNG image (", Assert.Single(host.LogSink.At(LogLevel.Error)));
    }

    [Theory]
    [InlineData("books")]
    [InlineData("../books")]
    [InlineData("shelf/books")]
    [InlineData("/etc")]
    public void Bundles_in_streaming_assets_are_named_by_one_plain_name(string name)
    {
        using var host = new HeadlessHost();
        // The bundle really exists under its plain name, so the other rows are refused for the
        // form of the name, as their message says, and not because a bundle is missing.
        var folder = Path.Combine(host.World.Paths.StreamingAssetsFolder, AssetBundle.BundlesFolderName, "books");
        Book().WriteFolder(folder);

        if (name == "books")
        {
            Assert.Equal("books", AssetBundle.OpenFromStreamingAssets(host.World.Paths, name).Name);
        }
        else
        {
            var failure = Assert.Throws<AssetBundleException>(() => AssetBundle.OpenFromStreamingAssets(host.World.Paths, name));
            Assert.Equal($"Asset bundle \"{name}\" cannot be opened: a bundle is named by one file or folder name in the AssetBundles folder.", failure.Message);
        }
    }

    [Fact]
    public void Bad_index_entries_are_left_out_with_warnings()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        // Three faults in turn: an unknown kind, a name and kind already taken, and no file. The
        // second "cat" text clashes with the note in the standard book, while the sprite of that
        // name does not.
        var bundle = OpenBook(temp, asZip: false, Book().Asset("ghost", "spaceship", "x.bin").Asset("cat", "text", "other.txt").Asset("nofile", "font"));

        // The first entry wins over the later one, so the order in bundle.json matters.
        Assert.Equal("a cat note", bundle.Load<TextAsset>("cat")!.Text);
        Assert.False(bundle.Contains("nofile", AssetKind.Font));
        Assert.Equal(
            [
                "Asset bundle \"differentplaces\": the asset \"ghost\" in bundle.json has no known kind; it is left out.",
                "Asset bundle \"differentplaces\": the text \"cat\" appears twice in bundle.json; the first one is used.",
                "Asset bundle \"differentplaces\": the font \"nofile\" in bundle.json names no file; it is left out.",
            ],
            host.LogSink.At(LogLevel.Warning));
    }
}
