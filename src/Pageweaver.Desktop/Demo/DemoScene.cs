using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Demo;

/// <summary>The scene the app starts in until the shelf exists: a few objects that show the host at work.</summary>
internal static class DemoScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "demo";

    /// <summary>Builds the demo scene's objects.</summary>
    public static void Build(World world)
    {
        var spinner = new SceneObject("Spinner");
        spinner.Transform.LocalPosition = new Vector3(960, 540, 0);
        spinner.AddComponent<Spin>();
    }
}
