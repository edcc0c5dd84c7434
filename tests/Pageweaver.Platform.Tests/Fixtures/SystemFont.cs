namespace Pageweaver.Platform.Tests.Fixtures;

/// <summary>A TrueType font installed on every build machine (Debian's fonts-dejavu-core).</summary>
public static class SystemFont
{
    public const string DejaVuSansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static byte[] DejaVuSans() => File.ReadAllBytes(DejaVuSansPath);
}
