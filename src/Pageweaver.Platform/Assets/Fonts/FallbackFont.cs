using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets.Fonts;

/// <summary>
/// The fonts every book's font falls back on for characters it lacks, read from the system once each when first
/// needed: DejaVu Sans (Debian's fonts-dejavu-core) for most alphabets, then, by the character's script, the Noto font
/// of that script (Debian's fonts-noto-core: Bengali, Devanagari, Ethiopic, Tamil and the rest) or, for Chinese and
/// Japanese, Droid Sans Fallback (fonts-droid-fallback) and, for Korean, Nanum Gothic (fonts-nanum), and Noto Sans for
/// anything else. A font that is not installed
/// is skipped, with one line in the log; a character none of them has is drawn as the book font's empty box.
/// </summary>
public static class FallbackFont
{
    /// <summary>Where Debian installs DejaVu Sans.</summary>
    public const string DebianPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Where Debian installs the Noto fonts of single scripts.</summary>
    public const string NotoFolder = "/usr/share/fonts/truetype/noto";

    private static readonly Lazy<FontAsset?> Loaded = new(() => Load("DejaVu Sans", DebianPath), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Where Debian installs Droid Sans Fallback (fonts-droid-fallback), which draws Chinese and Japanese: Noto Sans CJK
    /// has OpenType (CFF) outlines, which the window's glyph rasteriser cannot draw, and Droid Sans Fallback has
    /// TrueType ones.
    /// </summary>
    public const string CjkPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>Where Debian installs Nanum Gothic (fonts-nanum), which draws Korean with TrueType outlines, for the same reason.</summary>
    public const string KoreanPath = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";

    // Each script's first and last character and the font that draws it, by its file under NotoFolder (or its own
    // full path, for the Chinese, Japanese and Korean fonts).
    private static readonly (int First, int Last, string File)[] Scripts =
    [
        (0x0530, 0x058F, "NotoSansArmenian-Regular.ttf"), (0x0590, 0x05FF, "NotoSansHebrew-Regular.ttf"),
        (0x0600, 0x06FF, "NotoSansArabic-Regular.ttf"), (0x0750, 0x077F, "NotoSansArabic-Regular.ttf"),
        (0x07C0, 0x07FF, "NotoSansNKo-Regular.ttf"), (0x0900, 0x097F, "NotoSansDevanagari-Regular.ttf"),
        (0x0980, 0x09FF, "NotoSansBengali-Regular.ttf"), (0x0A00, 0x0A7F, "NotoSansGurmukhi-Regular.ttf"),
        (0x0A80, 0x0AFF, "NotoSansGujarati-Regular.ttf"), (0x0B00, 0x0B7F, "NotoSansOriya-Regular.ttf"),
        (0x0B80, 0x0BFF, "NotoSansTamil-Regular.ttf"), (0x0C00, 0x0C7F, "NotoSansTelugu-Regular.ttf"),
        (0x0C80, 0x0CFF, "NotoSansKannada-Regular.ttf"), (0x0D00, 0x0D7F, "NotoSansMalayalam-Regular.ttf"),
        (0x0D80, 0x0DFF, "NotoSansSinhala-Regular.ttf"), (0x0E00, 0x0E7F, "NotoSansThai-Regular.ttf"),
        (0x0E80, 0x0EFF, "NotoSansLao-Regular.ttf"), (0x0F00, 0x0FFF, "NotoSerifTibetan-Regular.ttf"),
        (0x1000, 0x109F, "NotoSansMyanmar-Regular.ttf"), (0x10A0, 0x10FF, "NotoSansGeorgian-Regular.ttf"),
        (0x1100, 0x11FF, KoreanPath),
        (0x1200, 0x139F, "NotoSansEthiopic-Regular.ttf"),
        (0x13A0, 0x13FF, "NotoSansCherokee-Regular.ttf"), (0x1780, 0x17FF, "NotoSansKhmer-Regular.ttf"),
        (0x2D30, 0x2D7F, "NotoSansTifinagh-Regular.ttf"), (0x2D80, 0x2DDF, "NotoSansEthiopic-Regular.ttf"),
        (0x2E80, 0x2FDF, CjkPath), (0x3000, 0x30FF, CjkPath), (0x3100, 0x312F, CjkPath), (0x3130, 0x318F, KoreanPath), (0x31A0, 0x31FF, CjkPath),
        (0x3200, 0x4DBF, CjkPath), (0x4E00, 0x9FFF, CjkPath),
        (0xA500, 0xA63F, "NotoSansVai-Regular.ttf"), (0xA960, 0xA97F, KoreanPath), (0xAC00, 0xD7FF, KoreanPath),
        (0xAB00, 0xAB2F, "NotoSansEthiopic-Regular.ttf"), (0xF900, 0xFAFF, CjkPath), (0xFE30, 0xFE4F, CjkPath),
        (0xFB50, 0xFDFF, "NotoSansArabic-Regular.ttf"), (0xFE70, 0xFEFF, "NotoSansArabic-Regular.ttf"),
        (0xFF00, 0xFFEF, CjkPath), (0x1E900, 0x1E95F, "NotoSansAdlam-Regular.ttf"), (0x20000, 0x2FFFF, CjkPath),
    ];

    private static readonly Dictionary<string, FontAsset?> ByFile = new(StringComparer.Ordinal);

    /// <summary>DejaVu Sans, the first fallback font, or null when it is not installed or cannot be read.</summary>
    public static FontAsset? Font => Loaded.Value;

    /// <summary>The first fallback font that has the character: DejaVu Sans, the font of its script, then Noto Sans; null when none has it.</summary>
    public static FontAsset? For(int codepoint)
    {
        if (Font is { } dejaVu && dejaVu.HasGlyph(codepoint))
        {
            return dejaVu;
        }

        foreach (var file in FilesFor(codepoint))
        {
            if (Face(file) is { } face && face.HasGlyph(codepoint))
            {
                return face;
            }
        }

        return null;
    }

    private static IEnumerable<string> FilesFor(int codepoint)
    {
        foreach (var (first, last, file) in Scripts)
        {
            if (codepoint >= first && codepoint <= last)
            {
                yield return file;
            }
        }

        yield return "NotoSans-Regular.ttf";
    }

    private static FontAsset? Face(string file)
    {
        lock (ByFile)
        {
            if (!ByFile.TryGetValue(file, out var face))
            {
                var path = Path.Combine(NotoFolder, file);
                var name = file switch
                {
                    CjkPath => "Droid Sans Fallback",
                    KoreanPath => "Nanum Gothic",
                    _ => Path.GetFileNameWithoutExtension(path).Replace("-Regular", "", StringComparison.Ordinal),
                };
                face = Load(name, path);
                ByFile[file] = face;
            }

            return face;
        }
    }

    private static FontAsset? Load(string name, string path)
    {
        try
        {
            return FontAsset.FromTrueType(name, File.ReadAllBytes(path), isFallback: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Info("The fallback font {0} cannot be used ({1}); characters only it would draw are shown as the book font's empty box.", path, ex.Message);
            return null;
        }
    }
}
