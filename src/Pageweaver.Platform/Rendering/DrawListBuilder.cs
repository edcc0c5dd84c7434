/*
 * Turns the live scene into a flat list of draw items, once per call to Build. Build first settles
 * canvas positions and pending layouts, then takes the camera's view, then walks the hierarchy
 * twice: once for sprite renderers, which it sorts, and once for canvas elements, which keep the
 * order they are found in. The Add methods turn each one into items holding world corners or a
 * matrix. The three lists are shared state refilled by each call, so calls must not overlap.
 */
using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// Builds a world's draw list each frame: world sprites by sorting order, then farther before
/// nearer, then by creation; then every canvas's images and texts in hierarchy order (a later
/// sibling draws on top). It reuses its lists, so a steady scene allocates nothing per frame.
/// </summary>
public sealed class DrawListBuilder(World world)
{
    // Sorting by a comparison delegate made once: sorting by the comparer object wraps it in a new delegate every frame.
    private static readonly Comparison<SpriteRenderer> Order = new SpriteDrawOrder().Compare;
    /// <summary>
    /// Build returns this same instance each time, so a caller must finish reading it before the
    /// next call, which clears and refills it.
    /// </summary>
    private readonly DrawList list = new();
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<Graphic> graphics = [];

    /// <summary>The draw list of the world as it is now.</summary>
    public DrawList Build()
    {
        // Canvas placement and layout change the rectangles and transforms that the Add methods
        // read, so both must run before anything is collected; otherwise items would show the
        // previous layout.
        CanvasScan.PlaceCanvases(world);
        LayoutRebuilder.RebuildPending(world);
        list.Items.Clear();
        list.View = world.Rendering.MainCamera is { } camera
            ? new DrawView(true, new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y), camera.OrthographicSize, camera.BackgroundColor.Clamped())
            : new DrawView(false, Vector2.Zero, 5f, Color.Black);

        sprites.Clear();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectSprites(roots[i]);
        }

        // List.Sort is not stable, so renderers that compare equal may swap places between frames;
        // the comparison itself has to settle ties.
        sprites.Sort(Order);
        foreach (var renderer in sprites)
        {
            AddSprite(renderer);
        }

        // CollectGraphics clears the list itself, so it needs no clearing here.
        CanvasScan.CollectGraphics(world, graphics);
        foreach (var graphic in graphics)
        {
            // A graphic of another type is collected but adds no item; a new kind of element needs
            // its own case here.
            switch (graphic)
            {
                case Image image:
                    AddImage(image);
                    break;
                case WordText text:
                    AddText(text);
                    break;
            }
        }

        return list;
    }

    /// <summary>
    /// Clamps after multiplying, so a channel of 2 times 0.5 gives 1, where clamping first would
    /// give 0.5.
    /// </summary>
    private static Color Tint(Color a, Color b) => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A).Clamped();

    /// <summary>
    /// An inactive object hides its whole subtree, while a disabled renderer or a missing sprite
    /// skips only that object and its children are still visited. Renderers under a canvas are
    /// gathered too, and so are drawn before all canvas elements.
    /// </summary>
    private void CollectSprites(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } renderer && renderer.Sprite.IsAlive())
        {
            sprites.Add(renderer);
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSprites(children[i]);
        }
    }

    private void AddSprite(SpriteRenderer renderer)
    {
        // Never null here, because CollectSprites admits only renderers whose sprite is set and
        // alive.
        var sprite = renderer.Sprite!;
        var local = sprite.LocalBounds;
        var matrix = renderer.Transform.LocalToWorldMatrix;
        list.Items.Add(new DrawItem
        {
            Kind = DrawItemKind.Sprite,
            Source = renderer.SceneObject,
            Texture = sprite.Texture,
            UvTopLeft = sprite.UvTopLeft,
            UvBottomRight = sprite.UvBottomRight,
            BottomLeft = Geometry2D.ToWorld(new Vector2(local.XMin, local.YMin), matrix),
            BottomRight = Geometry2D.ToWorld(new Vector2(local.XMax, local.YMin), matrix),
            TopRight = Geometry2D.ToWorld(new Vector2(local.XMax, local.YMax), matrix),
            TopLeft = Geometry2D.ToWorld(new Vector2(local.XMin, local.YMax), matrix),
            Depth = matrix.Translation.Z,
            Color = Tint(renderer.Color, renderer.SharedMaterial.Color),
            ShaderName = renderer.SharedMaterial.ShaderName,
        });
    }

    private void AddImage(Image image)
    {
        var rect = image.RectTransform.Rect;
        var matrix = image.Transform.LocalToWorldMatrix;
        // A sprite that is no longer alive counts as none, leaving a plain rectangle with texture
        // coordinates from (0, 0) to (1, 1).
        var sprite = image.Sprite.IsAlive() ? image.Sprite : null;
        list.Items.Add(new DrawItem
        {
            Kind = DrawItemKind.Image,
            Source = image.SceneObject,
            Texture = sprite?.Texture,
            UvTopLeft = sprite?.UvTopLeft ?? Vector2.Zero,
            UvBottomRight = sprite?.UvBottomRight ?? Vector2.One,
            BottomLeft = Geometry2D.ToWorld(new Vector2(rect.XMin, rect.YMin), matrix),
            BottomRight = Geometry2D.ToWorld(new Vector2(rect.XMax, rect.YMin), matrix),
            TopRight = Geometry2D.ToWorld(new Vector2(rect.XMax, rect.YMax), matrix),
            TopLeft = Geometry2D.ToWorld(new Vector2(rect.XMin, rect.YMax), matrix),
            Depth = matrix.Translation.Z,
            Color = image.Color.Clamped(),
            ShaderName = Assets.Material.SpriteShader,
        });
    }

    private void AddText(WordText text)
    {
        if (text.Font is not { } font)
        {
            return;
        }

        var matrix = text.Transform.LocalToWorldMatrix;
        // The marker is added before the lines so that it lies behind them. The test uses the
        // stored alpha, and the item gets the clamped one: 249 passes and is drawn as 1.
        if (text.Marker.A > 0f && text.Text.Length > 0)
        {
            var box = text.MarkerRect;
            list.Items.Add(new DrawItem
            {
                Kind = DrawItemKind.Marker,
                Source = text.SceneObject,
                BottomLeft = Geometry2D.ToWorld(new Vector2(box.XMin, box.YMin), matrix),
                BottomRight = Geometry2D.ToWorld(new Vector2(box.XMax, box.YMin), matrix),
                TopRight = Geometry2D.ToWorld(new Vector2(box.XMax, box.YMax), matrix),
                TopLeft = Geometry2D.ToWorld(new Vector2(box.XMin, box.YMax), matrix),
                Depth = matrix.Translation.Z,
                Color = text.Marker.Clamped(),
                ShaderName = Assets.Material.SpriteShader,
            });
        }

        for (int i = 0; i < text.Lines.Count; i++)
        {
            // An empty line adds no item but still uses up its index, so with lines "a", "", "b"
            // the last one takes its origin from index 2 and the gap stays.
            if (text.Lines[i].Length == 0)
            {
                continue;
            }

            list.Items.Add(new DrawItem
            {
                Kind = DrawItemKind.Text,
                Source = text.SceneObject,
                Depth = matrix.Translation.Z,
                Color = Tint(text.Color, font.Material.Color),
                ShaderName = font.Material.ShaderName,
                Text = text.Lines[i],
                Font = font,
                FontSize = text.FontSize,
                LocalOrigin = text.GetLineOrigin(i),
                LocalToWorld = matrix,
            });
        }
    }
}
