using System.Globalization;
using System.Numerics;
using Pageweaver.Desktop;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Desktop.Rendering;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Texture = Pageweaver.Platform.Assets.Texture;

namespace Pageweaver.Bench.Floor;

/// <summary>
/// Writes what the app draws in its first frames, for the drawn floor (bench/Pageweaver.Floor) to draw again with none
/// of the app's code: each picture's PNG file (or its RGBA pixels, for a picture the app made at another size than its
/// file's, such as a cover decoded at its slot's size), each font's TrueType file, and one line for each quad and text of the
/// draw list in window pixels of the 1280 x 720 window. The shelf by default; with <c>--open-book INDEX --language
/// english|swahili --level N</c> the book's first page, opened as the app opens it.
/// </summary>
public static class DrawnFloorRecording
{
    /// <summary>Records into the folder <c>args[0]</c>.</summary>
    public static void Run(string[] args)
    {
        var folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "pageweaver-floor-" + Guid.NewGuid().ToString("N"));
        var paths = new EnginePaths(data, Reader.SamplePages.StreamingAssetsFolder, Path.Combine(AppContext.BaseDirectory, "Resources"));
        Directory.CreateDirectory(paths.DataFolder);
        var scene = AppScenes.StartScene;
        int index = Reader.PageTurnSoak.IntOption(args, "--open-book", -1);
        if (index >= 0)
        {
            var language = Array.IndexOf(args, "--language") is var at and >= 0 && args[at + 1] == "swahili" ? ReaderLanguage.Swahili : ReaderLanguage.English;
            if (!ShelfManager.SelectBookFromCatalogue(paths, index, language, Reader.PageTurnSoak.IntOption(args, "--level", 1)))
            {
                throw new ArgumentException("The catalogue has no such book.");
            }

            scene = BookScene.Name;
        }

        using (var host = new HeadlessHost(AppScenes.Create(), paths))
        {
            var fit = LetterboxFit.For(LetterboxFit.DefaultWindowWidth, LetterboxFit.DefaultWindowHeight);
            host.World.Input.SetScreenSize(fit.Width, fit.Height);
            host.World.Scenes.LoadScene(scene);

            // A book opens on the frame after its scene is made; a few frames more settle the page's first layout.
            for (int frame = 0; frame < 5; frame++)
            {
                host.Step();
            }

            var list = new DrawListBuilder(host.World).Build();
            File.WriteAllLines(Path.Combine(folder, "draw-list.txt"), Lines(list, new ViewMapping(fit, list.View), folder));
            Console.WriteLine($"{list.Items.Count} items drawn in {scene}, recorded in {folder}");
        }

        Directory.Delete(data, recursive: true);
    }

    private static IEnumerable<string> Lines(DrawList list, ViewMapping view, string folder)
    {
        var textures = new Dictionary<int, int>();
        var fonts = new Dictionary<int, int>();
        yield return Join("background", Colour(list.View.Background));
        foreach (var item in list.Items)
        {
            if (item.Kind == DrawItemKind.Text)
            {
                if (item.Font is not { } font || string.IsNullOrEmpty(item.Text))
                {
                    continue;
                }

                if (!fonts.TryGetValue(font.Id, out var fontNumber))
                {
                    fontNumber = fonts.Count;
                    fonts[font.Id] = fontNumber;
                    File.WriteAllBytes(Path.Combine(folder, $"font{fontNumber}.ttf"), font.Data.ToArray());
                    yield return Join("font", fontNumber.ToString(CultureInfo.InvariantCulture), $"font{fontNumber}.ttf");
                }

                yield return Text(item, font, fontNumber, view);
                continue;
            }

            var textureNumber = -1;
            if (item.Texture is { } texture)
            {
                if (!textures.TryGetValue(texture.Id, out textureNumber))
                {
                    textureNumber = textures.Count;
                    textures[texture.Id] = textureNumber;
                    yield return PictureLine(texture, textureNumber, folder);
                }
            }

            yield return Join(
                "quad",
                textureNumber.ToString(CultureInfo.InvariantCulture),
                Numbers(item.UvTopLeft, item.UvBottomRight, view.ToWindow(item.TopLeft), view.ToWindow(item.BottomLeft), view.ToWindow(item.BottomRight), view.ToWindow(item.TopRight)),
                Colour(item.Color));
        }
    }

    // A text as one line of glyphs: its baseline's start in window pixels and the size that maps the atlas's ascent to
    // descent onto the text's own, as the app's distance-field atlas does.
    private static string Text(in Pageweaver.Platform.Rendering.DrawItem item, FontAsset font, int fontNumber, ViewMapping view)
    {
        var m = item.LocalToWorld;
        float emPixels = item.FontSize * MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)) * view.PixelsPerUnit;
        var baseline = view.ToWindow(Vector2.Transform(item.LocalOrigin, m));
        float ascentPixels = emPixels * font.Ascent / font.UnitsPerEm;
        float linePixels = emPixels * (font.Ascent - font.Descent) / font.UnitsPerEm;
        return Join("text", fontNumber.ToString(CultureInfo.InvariantCulture), Numbers(new Vector2(baseline.X, baseline.Y - ascentPixels), new Vector2(linePixels, 0)), Colour(item.Color), item.Text!);
    }

    private static string PictureLine(Texture texture, int number, string folder)
    {
        var name = number.ToString(CultureInfo.InvariantCulture);
        if (texture.PngFile is { } png)
        {
            File.WriteAllBytes(Path.Combine(folder, $"picture{name}.png"), png);
            return Join("texture", name, $"picture{name}.png");
        }

        File.WriteAllBytes(Path.Combine(folder, $"picture{name}.rgba"), texture.Pixels.ToArray());
        return Join("pixels", name, $"picture{name}.rgba", texture.Width.ToString(CultureInfo.InvariantCulture), texture.Height.ToString(CultureInfo.InvariantCulture));
    }

    private static string Numbers(params Vector2[] points) => string.Join(' ', points.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R}")));

    private static string Colour(Pageweaver.Platform.Rendering.Color c) => string.Join(' ', new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString(CultureInfo.InvariantCulture)));

    private static string Join(params string[] parts) => string.Join(' ', parts);
}
