/*
 * Renders the settings switch to PNG, decodes it again and samples single pixels, so the test sees
 * the finished picture and not the drawing calls.
 */
using Pageweaver.Forge.Art;
using Pageweaver.Scenes;
using SkiaSharp;
using StbImageSharp;

namespace Pageweaver.Forge.Tests.Shelf;

public class SettingsArtTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_shows_its_knob_on_the_right_on_green_when_on_and_on_the_left_on_grey_when_off(bool on)
    {
        // Decoding asks for four bytes a pixel, whatever the PNG holds, and Pixel relies on that
        // for its offsets.
        var image = ImageResult.FromMemory(PngRenderer.Render(SettingsArt.Switch(on ? ShelfResources.SwitchOn : ShelfResources.SwitchOff, on)), ColorComponents.RedGreenBlueAlpha);
        var track = on ? Palette.Green : Palette.Stone;
        (byte, byte, byte, byte) Pixel(int x, int y)
        {
            // Rows follow one another from the top, so the offset is whole rows plus x, times
            // four.
            int i = ((y * image.Width) + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        }

        // The knob's centre on its side, and the track between the knob and the other side's mark.
        var (knobX, trackX) = on ? (227, 140) : (73, 150);
        Assert.Equal((SKColors.White.Red, SKColors.White.Green, SKColors.White.Blue, (byte)255), Pixel(knobX, 73));
        Assert.Equal((track.Red, track.Green, track.Blue, (byte)255), Pixel(trackX, 73));
        // The corner must be fully transparent, so the track's rounded shape shows no box around
        // it.
        Assert.Equal(0, Pixel(2, 2).Item4);
    }
}
