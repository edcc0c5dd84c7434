using System.Collections;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>
/// A frame animation over a shared list of images, shown on the object's sprite renderer one frame every
/// <c>SecPerFrame</c> seconds; a non-looping run ends on its last frame.
/// </summary>
public class PngToAnim : Component
{
    /// <summary>The frames, shared by every frame animation; nothing in the reader fills it, page scripts may.</summary>
    public static Sprite?[]? sprites;

    private const string RoutineName = "AnimateSprite";

    private SpriteRenderer? spr;
    private int currentframe;
    private float SecPerFrame = 0.25f;
    private bool isLooping;

    /// <summary>Starts the frames again from the first, with these settings; a run already going shows no further frame.</summary>
    public void PlayAnimation(int ID, float secPerFrame, bool isLooping)
    {
        SecPerFrame = secPerFrame;
        this.isLooping = isLooping;
        StopRoutine(RoutineName);
        currentframe = 0;
        StartRoutine(RoutineName, AnimateSprite(ID));
    }

    /// <summary>Takes the object's sprite renderer when the component is created.</summary>
    protected override void Awake()
    {
        spr = GetComponent<SpriteRenderer>();
        currentframe = 0;
    }

    private IEnumerator AnimateSprite(int ID)
    {
        yield return new WaitForSeconds(SecPerFrame);
        var frames = sprites ?? [];
        if (frames.Length == 0)
        {
            yield break;
        }

        if (spr.IsAlive())
        {
            spr.Sprite = frames[currentframe];
        }

        currentframe++;
        if (currentframe >= frames.Length)
        {
            if (!isLooping)
            {
                yield break;
            }

            currentframe = 0;
        }

        StartRoutine(RoutineName, AnimateSprite(ID));
    }
}
