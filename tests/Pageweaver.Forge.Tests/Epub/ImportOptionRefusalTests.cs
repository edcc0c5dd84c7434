/*
 * Checks that the importer turns down a level the shelf lacks or a font file that cannot be drawn
 * with, naming the option and leaving no output folder. Each row gets a fresh temporary folder and
 * a readable EPUB, so the option under test is the only cause for refusal.
 */
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;

namespace Pageweaver.Forge.Tests.Epub;

public sealed class ImportOptionRefusalTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(new[] { 0 }, null, "--level 0 is not a level of the shelf, which has the levels 1, 2, 3.")]
    [InlineData(new[] { 1, 4 }, null, "--level 4 is not a level of the shelf, which has the levels 1, 2, 3.")]
    [InlineData(new[] { -1 }, null, "--level -1 is not a level of the shelf, which has the levels 1, 2, 3.")]
    [InlineData(new[] { 1 }, "font.ttf", "--font {0} is not a font the reader can draw with: its file ")]
    [InlineData(new[] { 1 }, "picture.ttf", "--font {0} is not a font the reader can draw with: its file ")]
    [InlineData(new[] { 1 }, "empty.ttf", "--font {0} is not a font the reader can draw with: its file ")]
    public void An_option_the_shelf_cannot_show_is_refused_before_anything_is_written(int[] levels, string? font, string reason)
    {
        var epub = Path.Combine(folder.Path, "red ball.epub");
        EpubFiles.Make(epub, CraftedEpub.Files());
        // The three bad fonts are plain text, a PNG picture and an empty file, each under a .ttf
        // name. A row without a font uses the good one, so only its level can fail.
        var fontPath = font switch
        {
            "font.ttf" => folder.Write(font, "This is the licence, not the font."),
            "picture.ttf" => folder.Write(font, PngRenderer.Render(Buttons.Home())),
            "empty.ttf" => folder.Write(font, ""),
            _ => SampleLibrary.DebianAndika,
        };
        var options = EpubFiles.Options with { Levels = levels, Font = fontPath };

        var refused = Assert.Throws<EpubException>(() => EpubImporter.Import(epub, Path.Combine(folder.Path, "out"), options, new Progress(TextWriter.Null)));

        // Font messages go on after the given start, so only the start is compared; level messages
        // have no {0} and pass through Format unchanged.
        Assert.StartsWith(string.Format(reason, fontPath), refused.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "out")));
    }
}
