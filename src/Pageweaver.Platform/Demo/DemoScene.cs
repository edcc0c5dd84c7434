using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Demo;

/// <summary>
/// A small scene for a renderer to draw: a sky-blue view with a sun, a hill and a ring (world
/// sprites in three drawing orders, the ring pickable through its traced outline), the word "cat"
/// on a canvas, and a button that turns the word yellow and back. Its pictures are made in code.
/// </summary>
public static class DemoScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "media-demo";

    /// <summary>The highlight colour of the word, alpha kept above 1 as the reader's yellow is.</summary>
    public static readonly Color Yellow = new(237f / 255f, 243f / 255f, 0f, 249f);

    /// <summary>Registers the scene under <see cref="Name"/>; texts use <paramref name="font"/> (none draws no text).</summary>
    public static SceneRegistry Register(SceneRegistry registry, FontAsset? font) => registry.Register(Name, _ => Build(font));

    /// <summary>Builds the scene's objects in the current world.</summary>
    public static void Build(FontAsset? font)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.78f, 0.95f, 1f);

        Picture("Sun", Disc(128, 60, 0, new Color(1f, 0.85f, 0.2f, 1f)), new Vector3(-5f, 2.5f, 1f), order: 0);
        Picture("Hill", Disc(256, 128, 0, new Color(0.3f, 0.65f, 0.3f, 1f)), new Vector3(2f, -5f, 0f), order: 1, pixelsPerUnit: 24f);
        var ring = Picture("Ring", Disc(128, 60, 30, new Color(0.85f, 0.2f, 0.25f, 1f)), new Vector3(3f, 1f, 0f), order: 2);
        ring.AddComponent<Rigidbody2D>().IsKinematic = true;
        ring.AddComponent<PolygonCollider2D>().IsTrigger = true;

        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var word = Text(canvas, "Text_cat", "cat", font, new Vector2(0, 300), 96f);

        var buttonObject = new SceneObject("Button", canvas, ui: true);
        buttonObject.RectTransform!.SizeDelta = new Vector2(360, 120);
        buttonObject.RectTransform.AnchoredPosition = new Vector2(0, -300);
        buttonObject.AddComponent<Image>().Color = new Color(0.2f, 0.35f, 0.8f, 1f);
        var label = Text(buttonObject, "Label", "Tap me", font, Vector2.Zero, 48f);
        label.Color = Color.White;
        label.Alignment = TextAlignment.Center;
        label.RaycastTarget = false;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            word.Color = word.Color == Yellow ? Color.Black : Yellow;
            Log.Info("Demo button clicked.");
        });
    }

    private static SceneObject Picture(string name, Texture texture, Vector3 position, int order, float pixelsPerUnit = 40f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(1, 1, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, texture, pixelsPerUnit);
        renderer.SortingOrder = order;
        return obj;
    }

    private static WordText Text(SceneObject parent, string name, string content, FontAsset? font, Vector2 position, float size)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var text = obj.AddComponent<WordText>();
        text.Text = content;
        text.Font = font;
        text.FontSize = size;
        text.Color = Color.Black;
        var fitter = obj.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        obj.RectTransform!.AnchoredPosition = position;
        return text;
    }

    /// <summary>A square picture of a disc (or a ring, with an inner radius) of one colour on transparency.</summary>
    private static Texture Disc(int size, float outer, float inner, Color color)
    {
        var pixels = new byte[size * size * 4];
        var c = color.Clamped();
        for (int row = 0; row < size; row++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, row + 0.5f), new Vector2(size / 2f));
                if (d <= outer && d >= inner)
                {
                    int i = ((row * size) + x) * 4;
                    pixels[i] = (byte)(c.R * 255);
                    pixels[i + 1] = (byte)(c.G * 255);
                    pixels[i + 2] = (byte)(c.B * 255);
                    pixels[i + 3] = 255;
                }
            }
        }

        return new Texture("demo", size, size, pixels);
    }
}
