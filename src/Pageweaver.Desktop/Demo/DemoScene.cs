using System.Numerics;
using MediaDemo = Pageweaver.Platform.Demo.DemoScene;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Desktop.Demo;

/// <summary>
/// The scene the app starts in until the shelf exists: the engine's media demo (three sprites, the
/// word "cat" and a button that turns it yellow), with its words in the app's reading font, the sun
/// rising and setting on a tween, and a chime when the button is clicked.
/// </summary>
internal static class DemoScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "demo";

    /// <summary>The app resource holding the font the demo's words are drawn in.</summary>
    public const string FontResource = "Fonts/Andika";

    /// <summary>How far the sun rises, in world units.</summary>
    public const float SunRise = 1f;

    /// <summary>The seconds the sun takes to rise (and as many to set).</summary>
    public const float SunSeconds = 1.5f;

    /// <summary>Builds the demo scene's objects.</summary>
    public static void Build(World world)
    {
        var font = world.Resources.Load<FontAsset>(FontResource);
        if (font is null)
        {
            Log.Warning("The font \"{0}\" is missing from the app's resources; the demo's words are not drawn.", FontResource);
        }

        MediaDemo.Build(font);
        var sun = world.Find("Sun")!.Transform;
        world.Tweens.Move(sun, sun.Position + new Vector3(0, SunRise, 0), SunSeconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var button = world.Find("Button")!;
        var chime = button.AddComponent<AudioSource>();
        chime.Clip = AudioClip.Decode("chime", Chime.Wav());
        button.GetComponent<Button>()!.OnClick.AddListener(chime.Play);
    }
}
