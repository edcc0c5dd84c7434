using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using StbImageSharp;

namespace Pageweaver.Floor;

/// <summary>
/// A recorded draw list drawn again every frame with the app's renderer's means and none of the app's code: the same
/// PNG files decoded by the same decoder to RGBA (a picture the app scaled comes as its RGBA pixels), uploaded and filtered the same way, the quads emitted corner by corner,
/// and each font's distance-field atlas built at the same size over the same characters and drawn through the same
/// shader. Texts are drawn as one line from their baseline's start, so a glyph may sit a little off its place in
/// the app; the atlas, the shader and the number of glyphs are the app's.
/// </summary>
internal sealed unsafe class DrawnFrame : IDisposable
{
    // The app's atlas: glyphs rasterised 64 pixels from ascent to descent, over printable ASCII, Latin-1 and the
    // typographic quotes, dashes and ellipsis.
    private const int AtlasSize = 64;

    private const string TextShaderSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            float distance = texture(texture0, fragTexCoord).a;
            float edge = max(fwidth(distance), 1e-4);
            float coverage = smoothstep(0.5 - edge, 0.5 + edge, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage) * colDiffuse;
        }
        """;

    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026];

    private readonly List<ImageResult?> pictures = [];
    private readonly List<byte[]> fontFiles = [];
    private readonly List<string[]> items = [];
    private readonly List<Texture2D?> textures = [];
    private readonly List<Font?> fonts = [];
    private Color background;
    private Shader? shader;

    private DrawnFrame()
    {
    }

    /// <summary>Reads the draw list of <paramref name="folder"/> and decodes its pictures; nothing touches the GPU yet.</summary>
    public static DrawnFrame Decode(string folder)
    {
        var frame = new DrawnFrame();
        foreach (var line in File.ReadLines(Path.Combine(folder, "draw-list.txt")))
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "background":
                    frame.background = ColourAt(parts, 1);
                    break;
                case "texture":
                    frame.pictures.Add(ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, parts[2])), ColorComponents.RedGreenBlueAlpha));
                    frame.textures.Add(null);
                    break;
                case "pixels":
                    frame.pictures.Add(new ImageResult
                    {
                        Data = File.ReadAllBytes(Path.Combine(folder, parts[2])),
                        Width = int.Parse(parts[3], CultureInfo.InvariantCulture),
                        Height = int.Parse(parts[4], CultureInfo.InvariantCulture),
                        Comp = ColorComponents.RedGreenBlueAlpha,
                        SourceComp = ColorComponents.RedGreenBlueAlpha,
                    });
                    frame.textures.Add(null);
                    break;
                case "font":
                    frame.fontFiles.Add(File.ReadAllBytes(Path.Combine(folder, parts[2])));
                    frame.fonts.Add(null);
                    break;
                default:
                    frame.items.Add(parts);
                    break;
            }
        }

        return frame;
    }

    /// <summary>Draws the frame: bars, the background, then every quad and text in order; a picture or font is uploaded when first drawn.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.DrawRectangle(0, 0, 1280, 720, background);
        Raylib.BeginScissorMode(0, 0, 1280, 720);
        bool inText = false;
        foreach (var item in items)
        {
            if (item[0] == "text")
            {
                if (!inText)
                {
                    shader ??= LoadShader();
                    Raylib.BeginShaderMode(shader.Value);
                    inText = true;
                }

                var font = FontAt(int.Parse(item[1], CultureInfo.InvariantCulture));
                Raylib.DrawTextEx(font, string.Join(" ", item[10..]), new Vector2(Number(item[2]), Number(item[3])), Number(item[4]), 0, ColourAt(item, 6));
                continue;
            }

            if (inText)
            {
                Raylib.EndShaderMode();
                inText = false;
            }

            int number = int.Parse(item[1], CultureInfo.InvariantCulture);
            uint texture = number < 0 ? Rlgl.GetTextureIdDefault() : TextureAt(number).Id;
            Quad(texture, item);
        }

        if (inText)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndScissorMode();
    }

    /// <summary>Lets go of the decoded pixels, as the app does once its pictures are on the GPU.</summary>
    public void DropPixels()
    {
        for (int i = 0; i < pictures.Count; i++)
        {
            if (textures[i] is not null)
            {
                pictures[i] = null;
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var texture in textures)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        foreach (var font in fonts)
        {
            if (font is { } f)
            {
                Raylib.UnloadFont(f);
            }
        }
    }

    private static void Quad(uint texture, string[] item)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        var colour = ColourAt(item, 14);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0, 0, 1);
        float u0 = Number(item[2]), v0 = Number(item[3]), u1 = Number(item[4]), v1 = Number(item[5]);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(Number(item[6]), Number(item[7]));
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(Number(item[8]), Number(item[9]));
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(Number(item[10]), Number(item[11]));
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(Number(item[12]), Number(item[13]));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Texture2D TextureAt(int number)
    {
        if (textures[number] is { } uploaded)
        {
            return uploaded;
        }

        var picture = pictures[number]!;
        Texture2D gpu;
        fixed (byte* pixels = picture.Data)
        {
            gpu = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        textures[number] = gpu;
        return gpu;
    }

    private Font FontAt(int number)
    {
        if (fonts[number] is { } built)
        {
            return built;
        }

        var file = fontFiles[number];
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = Codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, points, Codepoints.Length, FontType.Sdf);
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, 0, 1);
        var font = new Font { BaseSize = AtlasSize, GlyphCount = Codepoints.Length, GlyphPadding = 0, Glyphs = glyphs, Recs = recs, Texture = Raylib.LoadTextureFromImage(atlas) };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[number] = font;
        return font;
    }

    private static Shader LoadShader()
    {
        fixed (byte* source = Encoding.UTF8.GetBytes(TextShaderSource + "\0"))
        {
            return Raylib.LoadShaderFromMemory(null, (sbyte*)source);
        }
    }

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static Color ColourAt(string[] parts, int at) => new(
        byte.Parse(parts[at], CultureInfo.InvariantCulture),
        byte.Parse(parts[at + 1], CultureInfo.InvariantCulture),
        byte.Parse(parts[at + 2], CultureInfo.InvariantCulture),
        byte.Parse(parts[at + 3], CultureInfo.InvariantCulture));
}
