using Pageweaver.Desktop.Rendering;
using Raylib_cs;

namespace Pageweaver.Desktop.Tests.Rendering;

public sealed class TextOutlineTests
{
    [Theory]
    [InlineData(0, 0, 0, 0f)] // the words of a page
    [InlineData(46, 41, 59, 0f)] // the settings page's ink
    [InlineData(255, 235, 4, 1f)] // the highlight's yellow at its peak
    [InlineData(255, 255, 255, 1f)] // a white label
    public void Dark_text_has_no_outline_and_lit_text_a_full_one(byte r, byte g, byte b, float opacity)
    {
        Assert.Equal(opacity, TextRenderer.OutlineOpacity(new Color(r, g, b, (byte)255)), 2);
    }
}
