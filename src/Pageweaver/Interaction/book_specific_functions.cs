using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>
/// A book's own tap behaviour: a tap on the object named "blue" tints the picture named "cat". No flow of the reader
/// calls it; a book's scene may.
/// </summary>
public class book_specific_functions : Component
{
    /// <summary>The tint given to "cat", kept as stored: channels on the 0-255 scale, which drawing clamps.</summary>
    public static readonly Color blue = new(246.0f, 233.0f, 255.0f, 74.0f);

    private SpriteRenderer? m_spriterenderer;

    /// <summary>Logs the tapped object; when it is named "blue", logs it again and tints the sprite of the object named "cat".</summary>
    public virtual void OnMouseDown(SceneObject go)
    {
        Log.Info(go.Name);
        if (go.Name != "blue")
        {
            return;
        }

        Log.Info(go.Name);
        m_spriterenderer = World.Find("cat")?.GetComponent<SpriteRenderer>();
        if (m_spriterenderer is null)
        {
            Log.Warning("book_specific_functions: there is no object named \"cat\" with a sprite to tint.");
            return;
        }

        m_spriterenderer.Color = blue;
    }
}
