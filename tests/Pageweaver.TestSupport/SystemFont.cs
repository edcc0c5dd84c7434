namespace Pageweaver.TestSupport;

/// <summary>A TrueType font installed on every build machine (Debian's fonts-dejavu-core).</summary>
public static class SystemFont
{
    /// <summary>Where Debian installs DejaVu Sans.</summary>
    public const string DejaVuSansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>The bytes of DejaVu Sans.</summary>
    public static byte[] DejaVuSans() => File.ReadAllBytes(DejaVuSansPath);
}
