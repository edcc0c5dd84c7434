/*
 * Checks how a polygon collider gets its outline and how touches follow it. Graphic puts a sprite
 * on an object and adds the collider, whose paths are then traced from the sprite's visible
 * pixels. The tests compare those paths with the known ring and probe points through both
 * OverlapPoint and a zero-direction raycast. Two more cases cover colliders with nothing to trace
 * and paths set by hand before the object is activated.
 */
using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Physics2D;

public class PolygonColliderTests
{
    /// <summary>
    /// At 100 pixels per unit the radii of 45 and 20 pixels become 0.45 and 0.2 units.
    /// </summary>
    private static Sprite RingSprite()
    {
        var texture = Texture.FromPng("ring", TestPng.Ring(100, outerRadius: 45, innerRadius: 20));
        return new Sprite("ring", texture, pixelsPerUnit: 100f);
    }

    /// <summary>
    /// The sprite is assigned before the collider is added, so there is an image to trace from the
    /// start.
    /// </summary>
    private static PolygonCollider2D Graphic(Sprite sprite, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject("ring");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        return collider;
    }

    [Theory]
    [InlineData(0.32f, 0f, true)]
    [InlineData(0f, -0.3f, true)]
    [InlineData(-0.22f, 0.22f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0.1f, 0.05f, false)]
    [InlineData(0.48f, 0.48f, false)]
    [InlineData(0.6f, 0f, false)]
    public void A_ring_hits_on_the_ring_and_misses_in_the_hole(float x, float y, bool hit)
    {
        using var host = new HeadlessHost();
        var collider = Graphic(RingSprite(), new Vector3(3f, 1f, 0f), new Vector3(2f, 2f, 0f));

        // The inputs are in sprite units and are placed with the object's scale and position.
        // (-0.22, 0.22) is 0.31 from the centre and so on the ring, while (0.48, 0.48) is inside
        // the image's square but 0.68 out.
        var point = new Vector2(3f + (2f * x), 1f + (2f * y));

        Assert.Equal(hit, collider.OverlapPoint(point));
        Assert.Equal(hit, host.World.Physics.RaycastAll(point, Vector2.Zero).Any(h => h.Collider == collider));
    }

    [Fact]
    public void The_traced_outline_is_an_outer_path_and_a_hole_of_a_few_dozen_points()
    {
        using var host = new HeadlessHost();
        var collider = Graphic(RingSprite(), Vector3.Zero, Vector3.One);

        Assert.Equal(2, collider.Paths.Count);
        Assert.InRange(collider.Paths.Sum(p => p.Length), 8, SpriteOutlineTracer.MaxPoints);
        // Sorting by signed area puts the clockwise hole, which is negative, first.
        var areas = collider.Paths.Select(p => SpriteOutlineTracer.SignedArea(p)).OrderBy(a => a).ToArray();
        Assert.True(areas[0] < 0, "the hole runs clockwise");
        Assert.True(areas[1] > 0, "the outline runs counter-clockwise");
        // The traced areas need only be close to the true circles: about 0.636 within 10 percent
        // for the outline and 0.126 within 20 percent for the hole.
        Assert.InRange(areas[1], 0.9f * MathF.PI * 0.45f * 0.45f, 1.1f * MathF.PI * 0.45f * 0.45f);
        Assert.InRange(-areas[0], 0.8f * MathF.PI * 0.2f * 0.2f, 1.2f * MathF.PI * 0.2f * 0.2f);
    }

    [Fact]
    public void A_sprite_without_visible_pixels_and_an_object_without_a_sprite_take_no_touches()
    {
        using var host = new HeadlessHost();
        var clear = new Sprite("clear", Texture.FromPng("clear", TestPng.Solid(8, 8, 0, 0, 0, 0)));
        var invisible = Graphic(clear, Vector3.Zero, Vector3.One);
        var bare = new SceneObject("bare").AddComponent<PolygonCollider2D>();

        Assert.Empty(invisible.Paths);
        Assert.Empty(bare.Paths);
        // Both objects sit at the origin, so this one cast covers the two of them.
        Assert.Empty(host.World.Physics.RaycastAll(Vector2.Zero, Vector2.Zero));
    }

    [Fact]
    public void Paths_set_by_the_template_are_kept()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("tri");
        // The object is inactive while the paths are set, so this shows that activation does not
        // replace them.
        obj.SetActive(false);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPaths([[new(0, 0), new(1, 0), new(0, 1)]]);
        obj.SetActive(true);

        Assert.True(collider.OverlapPoint(new Vector2(0.2f, 0.2f)));
        Assert.False(collider.OverlapPoint(new Vector2(0.8f, 0.8f)));
    }
}
