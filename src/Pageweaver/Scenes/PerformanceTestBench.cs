using System.Numerics;
using Pageweaver.BookBuilder;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Scenes;

/// <summary>
/// A scene for trying performances: a sample picture (the ball of the sample book "mycolours") at the centre, which
/// the test bench highlights and scales at once and then rotates, and a caption naming the keys that undo (Z), redo
/// (Y) and reset (R).
/// </summary>
public static class PerformanceTestBench
{
    /// <summary>The scene's name.</summary>
    public const string Name = "PerformanceTestBench";

    /// <summary>The sample book whose picture and font the bench borrows.</summary>
    public const string SampleBundle = "mycolours";

    /// <summary>The picture the performances run on, and the name of its scene object.</summary>
    public const string ActorSprite = "ball";

    /// <summary>The caption telling the author the keys.</summary>
    public const string Caption = "Z undo   Y redo   R reset";

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static SceneRegistry Register(SceneRegistry registry) => registry.Register(Name, Build);

    /// <summary>Builds the scene's objects in <paramref name="world"/>, the bench's settings as an author would set them.</summary>
    public static void Build(World world)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.BackgroundColor = new Color(0.93f, 0.91f, 0.84f, 1f);

        var (picture, font) = LoadSample(world);
        var actor = new SceneObject(ActorSprite);
        actor.AddComponent<SpriteRenderer>().Sprite = picture;

        var benchObject = new SceneObject("TestManager");
        var bench = benchObject.AddComponent<TestManager>();
        bench.rcActor = actor;
        bench.endPos = new Vector3(4, 0, 0);
        bench.endScale = new Vector3(1.6f, 1.6f, 1f);
        bench.endRotation = new Vector3(0, 0, 90);
        bench.duration = 1f;
        bench.speed = 0f;
        bench.scaleMultiplier = 1.3f;
        benchObject.AddComponent<TestBenchKeys>().bench = bench;

        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvasObject.AddComponent<Canvas>();
        var captionObject = new SceneObject("Caption", canvasObject, ui: true);
        captionObject.RectTransform!.AnchoredPosition = new Vector2(0, -440);
        captionObject.RectTransform.SizeDelta = new Vector2(1600, 120);
        var caption = captionObject.AddComponent<WordText>();
        caption.Text = Caption;
        caption.Font = font;
        caption.FontSize = 56;
        caption.Color = Color.Black;
        caption.Alignment = TextAlignment.Center;
    }

    /// <summary>The sample picture and the reading font; a missing book leaves both out with a warning, and the bench still runs.</summary>
    private static (Sprite? Picture, FontAsset? Font) LoadSample(World world)
    {
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.OpenFromStreamingAssets(world.Paths, SampleBundle);
        }
        catch (AssetBundleException e)
        {
            Log.Warning("The test bench's sample book \"{0}\" could not be opened: {1} The performances run on an actor without a picture.", SampleBundle, e.Message);
            return (null, null);
        }

        var picture = bundle.Load<Sprite>(ActorSprite);
        var font = bundle.Load<FontAsset>("MainFont");

        // The assets stay loaded; only the book's file is closed, so the reader can open its own book later.
        bundle.Unload(false);
        return (picture, font);
    }
}
