using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Story;

/// <summary>The pieces every importer builds its pages from: a picture on the page, the numbering of a page's pictures, and the end page with home and read-again.</summary>
internal static class ImportedPage
{
    /// <summary>The page background's sprite and template: the page colour over the whole view.</summary>
    public const string Background = "page";

    /// <summary>The end page: the page colour, the home button and the read-again button.</summary>
    public static PageClass End(int number) => new()
    {
        pageNumber = number,
        script = "EndPage",
        gameObjects = Numbered(
        [
            Graphic("Background", Background, 0, 0, 1, 1, 0),
            Graphic("Home", "home", -2.4f, 0.6f, 0.8f, 1.4f, 2),
            Graphic("ReadAgain", "readagain", 2.4f, 0.6f, 0.8f, 1.4f, 2),
        ]),
        texts = [],
        timestamps = [],
        triggers = [],
    };

    /// <summary>The page's pictures with their numbers in order, as a page document lists them.</summary>
    public static GameObjectClass[] Numbered(List<GameObjectClass> graphics)
    {
        for (var g = 0; g < graphics.Count; g++)
            graphics[g].id = g;
        return [.. graphics];
    }

    /// <summary>A picture of the page: its label, sprite, place in world units, depth, uniform scale and drawing order.</summary>
    public static GameObjectClass Graphic(string label, string image, float x, float y, float z, float scale, int order) => new()
    {
        posX = x,
        posY = y,
        posZ = z,
        scaleX = scale,
        scaleY = scale,
        orderInLayer = order,
        imageName = image,
        label = label,
        destroyOnCollision = "NIL",
        Animations = [],
    };
}
