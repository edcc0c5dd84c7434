using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using MediaDemo = Pageweaver.Platform.Demo.DemoScene;

namespace Pageweaver.Desktop.Demo;

/// <summary>
/// The scene the app starts in until the shelf exists: the engine's media demo (three sprites, the
/// word "cat" and a button that turns it yellow), with its words in the app's reading font and a
/// chime when the button is clicked.
/// </summary>
internal static class DemoScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "demo";

    /// <summary>The app resource holding the font the demo's words are drawn in.</summary>
    public const string FontResource = "Fonts/Andika";

    /// <summary>Builds the demo scene's objects.</summary>
    public static void Build(World world)
    {
        var font = world.Resources.Load<FontAsset>(FontResource);
        if (font is null)
        {
            Log.Warning("The font \"{0}\" is missing from the app's resources; the demo's words are not drawn.", FontResource);
        }

        MediaDemo.Build(font);
        var button = world.Find("Button")!;
        var chime = button.AddComponent<AudioSource>();
        chime.Clip = AudioClip.Decode("chime", Chime.Wav());
        button.GetComponent<Button>()!.OnClick.AddListener(chime.Play);
    }
}
