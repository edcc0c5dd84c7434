using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>The bright colours of the sample library, shared by every picture so the books look of one hand.</summary>
internal static class Palette
{
    /// <summary>Crayon red.</summary>
    public static readonly SKColor Red = new(0xE6, 0x39, 0x46);

    /// <summary>Crayon blue.</summary>
    public static readonly SKColor Blue = new(0x2F, 0x80, 0xED);

    /// <summary>Crayon green.</summary>
    public static readonly SKColor Green = new(0x2D, 0xB8, 0x4C);

    /// <summary>Crayon yellow.</summary>
    public static readonly SKColor Yellow = new(0xFF, 0xD6, 0x0A);

    /// <summary>Warm orange for the sun's rays and the cat.</summary>
    public static readonly SKColor Orange = new(0xFF, 0x9F, 0x1C);

    /// <summary>Brown for trunks, the dog and wood.</summary>
    public static readonly SKColor Brown = new(0xA0, 0x62, 0x3A);

    /// <summary>Light sky blue.</summary>
    public static readonly SKColor Sky = new(0x8F, 0xD3, 0xFF);

    /// <summary>Pale sky near the horizon.</summary>
    public static readonly SKColor SkyPale = new(0xDD, 0xF3, 0xFF);

    /// <summary>Fresh grass green.</summary>
    public static readonly SKColor Grass = new(0x7C, 0xCB, 0x5A);

    /// <summary>Leaf green, darker than grass.</summary>
    public static readonly SKColor Leaf = new(0x3F, 0xA3, 0x4D);

    /// <summary>Sea blue.</summary>
    public static readonly SKColor Sea = new(0x2E, 0x86, 0xDE);

    /// <summary>The cream of the text band at the bottom of every page.</summary>
    public static readonly SKColor Paper = new(0xFF, 0xF8, 0xE7);

    /// <summary>Soft pink for flowers and noses.</summary>
    public static readonly SKColor Pink = new(0xFF, 0x8F, 0xB1);

    /// <summary>Purple for flowers and the night.</summary>
    public static readonly SKColor Purple = new(0x8E, 0x5C, 0xD9);

    /// <summary>Deep night blue.</summary>
    public static readonly SKColor Night = new(0x1B, 0x26, 0x5C);

    /// <summary>Stone grey for roads and signs.</summary>
    public static readonly SKColor Stone = new(0x9A, 0xA0, 0xA8);

    /// <summary>Pure white with full opacity.</summary>
    public static readonly SKColor White = SKColors.White;
}
