using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>
/// Turns pages the way children and keyboards do: a sideways swipe across the page and the left and right arrow
/// keys work the page-turn arrows, so they turn only where an arrow is shown and report the same touches. A swipe
/// to the left goes on to the next page, one to the right goes back. A swipe begun on a draggable picture drags it
/// instead, and one begun on a control of the screen belongs to that control.
/// </summary>
public sealed class PageTurnGestures : Component
{
    /// <summary>How far a swipe must travel sideways, as a share of the page's width, to turn the page.</summary>
    public const float SwipeShare = 0.1f;

    /// <summary>The page loader whose arrows the gestures work; set when the book scene is built.</summary>
    public LoadAssetFromJSON? loader;

    private Vector2? swipeStart;

    /// <summary>
    /// Whether a pointer that went down at <paramref name="start"/> and came up at <paramref name="end"/> (screen
    /// pixels) swiped: further sideways than up or down, and by at least <see cref="SwipeShare"/> of
    /// <paramref name="pageWidth"/>. Gives -1 for a swipe to the left, +1 for one to the right, 0 for none.
    /// </summary>
    public static int SwipeDirection(Vector2 start, Vector2 end, float pageWidth)
    {
        var travel = end - start;
        if (MathF.Abs(travel.X) < SwipeShare * pageWidth || MathF.Abs(travel.X) <= MathF.Abs(travel.Y))
        {
            return 0;
        }

        return Math.Sign(travel.X);
    }

    /// <summary>Follows the pointer from its press to its release, and answers the arrow keys.</summary>
    protected override void Update()
    {
        var input = World.Input;
        if (input.KeyPressed(Key.RightArrow))
        {
            Click(loader?.PageTurnArrowRight);
        }
        else if (input.KeyPressed(Key.LeftArrow))
        {
            Click(loader?.PageTurnArrowLeft);
        }

        if (input.PointerDown)
        {
            swipeStart = input.PointerClaimed || PressedOnDraggable(input.PointerPosition) ? null : input.PointerPosition;
        }

        if (input.PointerUp && swipeStart is { } start)
        {
            swipeStart = null;
            switch (SwipeDirection(start, input.PointerPosition, input.ScreenWidth))
            {
                case < 0:
                    Click(loader?.PageTurnArrowRight);
                    break;
                case > 0:
                    Click(loader?.PageTurnArrowLeft);
                    break;
            }
        }
    }

    // The arrow's own click: a hidden arrow turns nothing, and the turn reports the arrow's touch.
    private static void Click(SceneObject? arrow)
    {
        if (arrow.IsAlive() && arrow.GetComponent<Button>() is { } button)
        {
            button.Click();
        }
    }

    private static bool PressedOnDraggable(Vector2 screen)
    {
        if (GGameManager.Instance is not { } dispatcher)
        {
            return false;
        }

        var picked = dispatcher.PickGameObjects(new Vector3(screen, 0f));
        return picked.Count > 0 && picked[0].GetComponent<GTinkerGraphic>() is { } graphic && graphic.GetDraggable();
    }
}
