using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// The frame's user-interface pass, run after input is sampled and before updates: it places the
/// canvases, runs pending layout rebuilds, and gives the top-most raycast-target element under the
/// pointer its press, release and click (a click when press and release land on the same handler).
/// A press on an element that answers the pointer (a button or any press, release or click handler)
/// is claimed for it until the release, so picking in the world leaves that press alone.
/// </summary>
internal sealed class UiPointerEvents(World world)
{
    private readonly List<Graphic> graphics = [];
    private SceneObject? pressTarget;
    private IPointerClickHandler? pressClickHandler;

    /// <summary>The top-most raycast-target element under a screen point, or null.</summary>
    public Graphic? RaycastTopMost(System.Numerics.Vector2 screen)
    {
        CanvasScan.CollectGraphics(world, graphics);
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var graphic = graphics[i];
            if (graphic.RaycastTarget && graphic.Canvas is { } canvas && graphic.ContainsWorldPoint(canvas.ScreenToWorld(screen)))
            {
                return graphic;
            }
        }

        return null;
    }

    public void Process()
    {
        CanvasScan.PlaceCanvases(world);
        LayoutRebuilder.RebuildPending(world);
        var input = world.Input;
        if (!input.PointerDown && !input.PointerUp)
        {
            return;
        }

        var target = RaycastTopMost(input.PointerPosition)?.SceneObject;
        if (input.PointerDown)
        {
            pressTarget = target;
            pressClickHandler = target is null ? null : FindHandler<IPointerClickHandler>(target);
            if (target is not null && AnswersPointer(target))
            {
                input.ClaimPointer();
            }

            if (target is not null && FindHandler<IPointerDownHandler>(target) is { } down)
            {
                Call(static (handler, data) => handler.OnPointerDown(data), down, new PointerEventData(input.PointerPosition, target, target));
            }
        }

        if (input.PointerUp)
        {
            var pressed = pressTarget;
            var clickHandler = pressClickHandler;
            pressTarget = null;
            pressClickHandler = null;
            var data = new PointerEventData(input.PointerPosition, target, pressed);
            if (pressed.IsAlive() && FindHandler<IPointerUpHandler>(pressed) is { } up)
            {
                Call(static (handler, data) => handler.OnPointerUp(data), up, data);
            }

            if (clickHandler is not null && target.IsAlive() && ReferenceEquals(FindHandler<IPointerClickHandler>(target), clickHandler))
            {
                Call(static (handler, data) => handler.OnPointerClick(data), clickHandler, data);
            }
        }
    }

    /// <summary>True when the element, or an object above it, handles a press, a release or a click.</summary>
    private static bool AnswersPointer(SceneObject target) =>
        FindHandler<IPointerClickHandler>(target) is not null
        || FindHandler<IPointerDownHandler>(target) is not null
        || FindHandler<IPointerUpHandler>(target) is not null;

    /// <summary>The first active, enabled component of the handler type on the object or its parents.</summary>
    private static T? FindHandler<T>(SceneObject from) where T : class
    {
        for (var obj = from; obj is not null; obj = obj.Parent)
        {
            foreach (var component in obj.Components)
            {
                if (component is T handler && component.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    // The handler and its data travel as arguments to a static callback: a capturing lambda here would make the
    // compiler allocate its closure at the top of every frame's pass, pointer or not.
    private static void Call<THandler>(Action<THandler, PointerEventData> call, THandler handler, PointerEventData data)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
