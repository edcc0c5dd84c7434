/*
 * Builds the list of pictures in a fixed order: the single drawings first, then the frames of the
 * flapping bird, then the colour variants made from a small table. The loops form names by adding
 * a frame number or colour to a base name, which keeps them apart from the plain "bird" and
 * "fish". Each call makes a new list.
 */
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>Every picture the sample library can use, by name; book sources name pictures from this list.</summary>
internal static class ArtCatalogue
{
    /// <summary>
    /// Each entry yields four drawings: a crayon, a bird, a balloon and a fish. The name becomes
    /// part of their keys, so it must not repeat.
    /// </summary>
    private static readonly (string Name, SKColor Colour)[] CrayonColours =
        [("blue", Palette.Blue), ("green", Palette.Green), ("yellow", Palette.Yellow), ("red", Palette.Red)];

    /// <summary>All drawings, each with a unique name.</summary>
    public static IReadOnlyList<Drawing> All()
    {
        var drawings = new List<Drawing>
        {
            Sky.Sun(), Sky.Moon(), Sky.Star(), Sky.Cloud(),
            Plants.Tree(), Plants.Flower(),
            Things.House(), Things.Boat(), Things.Ball(), Things.Sign(), Things.Door(),
            Animals.Cat(), Animals.Dog(), Animals.Fish("fish", Palette.Orange),
            Animals.Bird("bird", Palette.Sky, Animals.WingLifts[0]),
            Buttons.Home(), Buttons.ReadAgain(),
            Scenery.Meadow(), Scenery.Sea(), Scenery.Forest(), Scenery.Road(), Scenery.Garden(),
            Scenery.Hilltop(), Scenery.Room(), Scenery.Evening(), Scenery.Night(), Scenery.Paper(),
        };
        // Frames count from 1, giving bird_flap_1 to bird_flap_4. Frames 2 and 4 share the 15
        // degree angle but keep separate names, so the names run through a full wing beat.
        for (var frame = 0; frame < Animals.WingLifts.Length; frame++)
            drawings.Add(Animals.Bird($"bird_flap_{frame + 1}", Palette.Sky, Animals.WingLifts[frame]));
        foreach (var (name, colour) in CrayonColours)
        {
            drawings.Add(Colouring.Crayon($"crayon_{name}", colour));
            // Index 1 is the 15 degree lift, so the coloured birds hold their wings nearly level,
            // unlike the plain bird at 65.
            drawings.Add(Animals.Bird($"bird_{name}", colour, Animals.WingLifts[1]));
            drawings.Add(Colouring.Balloon($"balloon_{name}", colour));
            drawings.Add(Animals.Fish($"fish_{name}", colour));
        }
        return drawings;
    }
}
