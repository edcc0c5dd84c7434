using System.Numerics;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Platform.Tests.Tweening;

/// <summary>Set-up and steps the tween tests share.</summary>
public static class TweenStage
{
    public static readonly Vector4 Black = new(0, 0, 0, 1);

    /// <summary>A word of the page: an object of scale 1 with black text.</summary>
    public static (SceneObject Word, Gauge Text) Word()
    {
        var word = new SceneObject("Text_cat");
        var text = word.AddComponent<Gauge>();
        text.Tint = Black;
        return (word, text);
    }

    /// <summary>Cancels an actor's tweens the way a performance does: restart them, then kill them without completing.</summary>
    public static void Cancel(this TweenEngine tweens, object actor)
    {
        tweens.Restart(actor);
        tweens.Kill(actor, complete: false);
    }
}
