using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>
/// The gentle hint on a page whose way forward is a picture ("Tap the door"): the next-page arrow is hidden and a
/// picture turns the page. Once the page has read itself and nothing has happened for <see cref="QuietSeconds"/>, the
/// picture grows a little and back, and again after each quiet spell, until the page is left.
/// </summary>
public sealed class PictureHint : Component
{
    /// <summary>Seconds of quiet (no reading, no finger down, the picture still) before each hint.</summary>
    public const float QuietSeconds = 4f;

    /// <summary>How many times its size the picture grows to in a hint.</summary>
    public const float HintScale = 1.12f;

    /// <summary>Seconds the picture takes to grow, and as long again to come back.</summary>
    public const float HintSeconds = 0.35f;

    /// <summary>The page loader, whose arrow and stanza manager the hint watches; set when the hint is attached.</summary>
    public LoadAssetFromJSON? loader;

    private double quietSince;

    /// <summary>Gives the hint to every picture of the loader's page that turns the page, when the page hides its next-page arrow.</summary>
    public static void Attach(LoadAssetFromJSON loader)
    {
        if (loader.PageTurnArrowRight is { } arrow && arrow.IsAlive() && arrow.ActiveSelf)
        {
            return;
        }

        foreach (var picture in loader.tinkerGraphicObjects.ToArray())
        {
            if (picture.IsAlive() && picture.GetComponent<PerformanceComponent>() is { } performances && performances.HasPerformanceOfType<NavigationPerformance>())
            {
                picture.AddComponent<PictureHint>().loader = loader;
            }
        }
    }

    /// <inheritdoc />
    protected override void Start() => quietSince = World.Clock.TimeAsDouble;

    /// <summary>Counts the quiet and gives a hint when it has lasted long enough.</summary>
    protected override void Update()
    {
        var stanzas = loader?.stanzaManager;
        bool busy = (stanzas.IsAlive() && stanzas.IsReading()) || World.Input.PointerHeld || TweenSystem.IsTweening(SceneObject);
        if (busy)
        {
            quietSince = World.Clock.TimeAsDouble;
            return;
        }

        if (World.Clock.TimeAsDouble - quietSince >= QuietSeconds)
        {
            TweenSystem.Highlight(SceneObject, HintScale, HintSeconds, 0);
            quietSince = World.Clock.TimeAsDouble;
        }
    }
}
