using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets.Fonts;

/// <summary>
/// The second font every book's font falls back on for characters it lacks: DejaVu Sans from the system (Debian's
/// fonts-dejavu-core), read once when first needed. Without it installed, a book's own font draws every character
/// as before (a missing one as its empty box), and the log says once that the fallback is absent.
/// </summary>
public static class FallbackFont
{
    /// <summary>Where Debian installs DejaVu Sans.</summary>
    public const string DebianPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly Lazy<FontAsset?> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The fallback font, or null when it is not installed or cannot be read.</summary>
    public static FontAsset? Font => Loaded.Value;

    private static FontAsset? Load()
    {
        try
        {
            return FontAsset.FromTrueType("DejaVu Sans", File.ReadAllBytes(DebianPath), isFallback: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Info("The fallback font {0} cannot be used ({1}); characters a book's font lacks are shown as that font's empty box.", DebianPath, ex.Message);
            return null;
        }
    }
}
