/*
 * Checks the generated shelf pictures, animations and sounds at three levels. ShelfArtWriter is
 * run into a temporary folder, and its result is loaded through the engine's AssetBundle and
 * compared with the index committed in the repository. Single drawings from ShelfArt are rendered
 * and sampled by pixel, and the sounds are decoded and measured. Write returns the name, kind and
 * file of the entries it wrote, and the first tests use that list as their expectation.
 */
using System.Text.Json;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Commands;
using Pageweaver.Forge.Shelf;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using SkiaSharp;
using StbImageSharp;

namespace Pageweaver.Forge.Tests.Shelf;

public class ShelfArtTests
{
    private static readonly string CommittedResources = Path.Combine(Repository.Root, GenerateShelfArtCommand.DefaultResources);

    [Fact]
    public void The_generator_writes_every_shelf_resource_and_the_engine_reads_each_back()
    {
        using var temp = new TempFolder();
        var entries = new ShelfArtWriter(temp.Path, SKTypeface.Default).Write();

        // The host is created before anything loads, so that its log catches complaints from the
        // loading; the log must be empty afterwards.
        using var host = new HeadlessHost();
        var bundle = AssetBundle.Open(temp.Path);
        foreach (var (name, kind, _) in entries)
        {
            // Kinds other than the two named are loaded as audio, so a new kind in the writer
            // needs its own arm here or its entries fail to load.
            Asset? asset = kind switch
            {
                "sprite" => bundle.Load<Sprite>(name),
                "animatorController" => bundle.Load<AnimatorController>(name),
                _ => bundle.Load<AudioClip>(name),
            };
            Assert.True(asset is not null, $"{kind} {name} does not load");
        }

        Assert.Empty(host.LogSink.Entries);
        var toggle = bundle.Load<AnimatorController>(ShelfResources.LanguageToggleController)!;
        // The state for English ends on frame 0 and the one for Swahili on the last frame, so each
        // slide comes to rest with the knob on its own side.
        Assert.Equal(ShelfResources.ToggleFrame(0), toggle.FindState(ShelfResources.ToggleEnglishState)!.Sprites[^1].Value?.Name);
        Assert.Equal(ShelfResources.ToggleFrame(ShelfResources.ToggleFrameCount - 1), toggle.FindState(ShelfResources.ToggleSwahiliState)!.Sprites[^1].Value?.Name);
        Assert.Equal(ShelfResources.ToggleSlideSeconds, toggle.FindState(ShelfResources.ToggleSwahiliState)!.Length);
        // The controller names no default state, so code that uses the toggle must choose one
        // itself.
        Assert.Null(toggle.DefaultState);
        var level = bundle.Load<AnimatorController>(ShelfResources.LevelButtonController)!;
        Assert.NotNull(level.FindState(ShelfResources.LevelSelectedState));
        Assert.NotNull(level.FindState(ShelfResources.LevelUnselectedState));
    }

    [Fact]
    public void The_committed_resources_list_exactly_what_the_generator_writes()
    {
        using var temp = new TempFolder();
        // The default typeface will do, because only names, kinds and file paths are compared, not
        // pixels.
        var entries = new ShelfArtWriter(temp.Path, SKTypeface.Default).Write();

        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(CommittedResources, "bundle.json")));
        var committed = index.RootElement.GetProperty("assets").EnumerateArray()
            .Select(e => (Name: e.GetProperty("name").GetString()!, Kind: e.GetProperty("kind").GetString()!, File: e.GetProperty("file").GetString()!))
            .Where(e => e.Name.StartsWith(ShelfArtWriter.Prefix, StringComparison.Ordinal))
            .ToList();
        // Compares the lists in order, so adding, removing or reordering a resource in the
        // generator means the committed index must be generated again.
        Assert.Equal(entries, committed);
        // This asks only that the files exist; a changed drawing under the same name does not fail
        // here.
        Assert.All(committed, e => Assert.True(File.Exists(Path.Combine(CommittedResources, e.File)), $"{e.File} is not committed"));
    }

    [Fact]
    public void The_index_keeps_the_entries_of_other_resources_and_replaces_the_shelf_s_own()
    {
        using var temp = new TempFolder();
        // One entry lies outside the writer's prefix and one under it with a name the generator no
        // longer writes, so keeping and dropping are both tested.
        temp.Write("bundle.json", """
            {
              "name": "Resources",
              "assets": [
                { "name": "Prefabs/StanzaObject", "kind": "template", "file": "Prefabs/StanzaObject.json" },
                { "name": "Shelf/old_picture", "kind": "sprite", "file": "Shelf/old_picture.png", "pivot": [0.5, 0] }
              ],
              "scenes": ["Books/Decodable/Global/BasicScene"]
            }
            """);

        var entries = new ShelfArtWriter(temp.Path, SKTypeface.Default).Write();

        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.Path, "bundle.json")));
        var names = index.RootElement.GetProperty("assets").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
        // The foreign entry stays first and the new ones follow; "Shelf/old_picture" must be gone,
        // although nothing replaces it by name.
        Assert.Equal(new[] { "Prefabs/StanzaObject" }.Concat(entries.Select(e => e.Name)), names);
        // Properties of the index besides the asset list must survive the rewrite too.
        Assert.Equal("Resources", index.RootElement.GetProperty("name").GetString());
        Assert.Equal("Books/Decodable/Global/BasicScene", index.RootElement.GetProperty("scenes")[0].GetString());
    }

    [Fact]
    public void Each_level_badge_wears_its_level_s_colour()
    {
        var art = new ShelfArt(SKTypeface.Default);
        foreach (var (level, colour) in ShelfResources.Levels)
        {
            var image = ImageResult.FromMemory(PngRenderer.Render(art.LevelBadge(level, ShelfArt.ToSkia(colour))), ColorComponents.RedGreenBlueAlpha);
            // The byte offset of the pixel at x 40, y 60, which must show the badge's plain
            // colour.
            int i = ((60 * image.Width) + 40) * 4;
            var expected = ShelfArt.ToSkia(colour);
            Assert.Equal((expected.Red, expected.Green, expected.Blue, (byte)255), (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
        }
    }

    [Fact]
    public void The_toggle_s_knob_slides_from_the_English_half_to_the_Swahili_half()
    {
        var art = new ShelfArt(SKTypeface.Default);
        // The second argument is the knob's position, from 0 at the English end to 1 at the
        // Swahili end.
        var first = ImageResult.FromMemory(PngRenderer.Render(art.ToggleFrame(0, 0f)), ColorComponents.RedGreenBlueAlpha);
        var last = ImageResult.FromMemory(PngRenderer.Render(art.ToggleFrame(ShelfResources.ToggleFrameCount - 1, 1f)), ColorComponents.RedGreenBlueAlpha);
        (byte, byte, byte) Pixel(ImageResult image, int x, int y)
        {
            int i = ((y * image.Width) + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        // Just inside the knob's outer end on each side, above the labels.
        Assert.Equal((Palette.Blue.Red, Palette.Blue.Green, Palette.Blue.Blue), Pixel(first, 80, 30));
        // The half without the knob shows the paper colour, so a knob drawn on both sides would
        // fail.
        Assert.Equal((Palette.Paper.Red, Palette.Paper.Green, Palette.Paper.Blue), Pixel(first, 440, 30));
        Assert.Equal((Palette.Green.Red, Palette.Green.Green, Palette.Green.Blue), Pixel(last, 440, 30));
        Assert.Equal((Palette.Paper.Red, Palette.Paper.Green, Palette.Paper.Blue), Pixel(last, 80, 30));
    }

    [Fact]
    public void The_shelf_sounds_are_short_never_clip_and_end_in_silence()
    {
        foreach (var (key, clip) in ShelfSounds.All())
        {
            // Goes through WAV bytes and the engine's decoder, so the limits apply to what the
            // reader will play.
            var decoded = AudioClip.Decode(key, clip.ToWav());
            var samples = decoded.GetSamples();
            Assert.InRange(decoded.Length, 0.05f, 1f);
            // The peak of the absolute values, where 1 is full scale: at least 0.3 so the sound is
            // not too faint, at most 0.9 so it keeps clear of clipping.
            Assert.InRange(samples.Max(Math.Abs), 0.3f, 0.9f);
            // A clip that stops far from zero ends with an audible click.
            Assert.True(Math.Abs(samples[^1]) < 0.01f, $"{key} ends on {samples[^1]}");
        }
    }
}
