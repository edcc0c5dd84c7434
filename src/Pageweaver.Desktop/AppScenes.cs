using Pageweaver.Desktop.Demo;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;

namespace Pageweaver.Desktop;

/// <summary>The app's scenes: every scene the app can show is registered here, with the one it starts in.</summary>
internal static class AppScenes
{
    /// <summary>The scene the app starts in when no other is asked for: the shelf.</summary>
    public const string StartScene = ShelfScene.Name;

    /// <summary>A registry holding every scene of the app.</summary>
    public static SceneRegistry Create() => ShelfScene.Register(BookScene.Register(new SceneRegistry()))
        .Register(DemoScene.Name, DemoScene.Build);
}
