using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>Shows a book's cover thumbnail, loaded from the app's resources, in a cover image.</summary>
public class BookObject : Component
{
    /// <summary>The book whose thumbnail is shown.</summary>
    public Book? book;

    /// <summary>A position slot no behaviour reads.</summary>
    public int position;

    /// <summary>The object whose UI image shows the cover.</summary>
    public SceneObject? cover;

    /// <summary>Shows the thumbnail at the book's path in the cover image; a path with no sprite leaves the image as it was.</summary>
    public void SetCoverThumbnail()
    {
        if (book is null || CoverImage() is not { } image)
        {
            return;
        }

        if (World.Resources.Load<Sprite>(book.pathToThumbnail) is { } thumbnail)
        {
            image.Sprite = thumbnail;
        }
    }

    /// <summary>Clears the cover image.</summary>
    public void RemoveThumbnail()
    {
        if (CoverImage() is { } image)
        {
            image.Sprite = null;
        }
    }

    private Image? CoverImage() => cover.IsAlive() ? cover.GetComponent<Image>() : null;
}
