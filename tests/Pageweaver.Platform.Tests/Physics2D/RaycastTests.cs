/*
 * Checks which colliders a raycast returns, in what order and at what distance, with boxes as
 * targets. Box makes a trigger box at a given centre and layer, and each test then queries the
 * host's physics world. Casts with a zero direction act as point picks, and the others travel
 * along a line. The remaining tests cover the box's own shape: how it follows rotation and scale,
 * changes between picks, and a size taken from a sprite.
 */
using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Platform.Tests.Physics2D;

public class RaycastTests
{
    private static BoxCollider2D Box(string name, Vector2 centre, Vector2 size, int layer = Layers.Default)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(centre, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void A_zero_direction_cast_returns_every_collider_holding_the_point()
    {
        using var host = new HeadlessHost();
        var a = Box("a", Vector2.Zero, new Vector2(4, 4));
        var b = Box("b", new Vector2(1, 0), new Vector2(2, 2));
        var c = Box("c", new Vector2(0.5f, 0.5f), new Vector2(1, 1));
        Box("far", new Vector2(10, 10), new Vector2(1, 1));

        var hits = host.World.Physics.RaycastAll(new Vector2(0.6f, 0.4f), Vector2.Zero);

        // The point lies in all three boxes, and the hits are expected in the order the boxes were
        // made. The distance is 0 since nothing is travelled.
        Assert.Equal([a, b, c], hits.Select(h => h.Collider));
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
    }

    /// <summary>
    /// Each change must push (1.5, 0) out of a box covering x -2 to 2 and y -0.5 to 0.5. Scaled to
    /// a tenth it reaches only x 0.2, and turned by 90 degrees only x 0.5. In the parent row the
    /// move comes after the reparenting, so the box's own transform is not what is moved.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider2D>> ShapeChanges() => new()
    {
        { "moved", box => box.Transform.Position = new Vector3(5, 0, 0) },
        { "moved by its parent", box => { var parent = new SceneObject("parent"); box.SceneObject.SetParent(parent); parent.Transform.Position = new Vector3(5, 0, 0); } },
        { "scaled", box => box.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0) },
        { "rotated", box => box.Transform.EulerAnglesDegrees = new Vector3(0, 0, 90) },
        { "resized", box => box.Size = new Vector2(0.5f, 4) },
        { "offset", box => box.Offset = new Vector2(0, 3) },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_pick_sees_the_shape_as_it_is_now_after_earlier_picks(string change, Action<BoxCollider2D> apply)
    {
        using var host = new HeadlessHost();
        var box = Box("box", Vector2.Zero, new Vector2(4, 1));
        var point = new Vector2(1.5f, 0);
        Assert.Single(host.World.Physics.RaycastAll(point, Vector2.Zero));

        apply(box);

        Assert.True(host.World.Physics.RaycastAll(point, Vector2.Zero).Length == 0, change + " should leave the point outside");
    }

    [Fact]
    public void The_ignore_raycast_layer_and_disabled_colliders_are_not_hit()
    {
        using var host = new HeadlessHost();
        var seen = Box("seen", Vector2.Zero, Vector2.One);
        Box("ignored", Vector2.Zero, Vector2.One, Layers.IgnoreRaycast);
        Box("off", Vector2.Zero, Vector2.One).Enabled = false;
        Box("hidden", Vector2.Zero, Vector2.One).SceneObject.SetActive(false);

        Assert.Equal([seen], host.World.Physics.RaycastAll(Vector2.Zero, Vector2.Zero).Select(h => h.Collider));
        // Asking for all layers brings back only the box on the ignored layer. The disabled and
        // the inactive ones stay out, which makes two.
        Assert.Equal(2, host.World.Physics.RaycastAll(Vector2.Zero, Vector2.Zero, 0f, Physics2DWorld.AllLayers).Length);
    }

    [Fact]
    public void A_directed_cast_returns_every_collider_along_it_nearest_first()
    {
        using var host = new HeadlessHost();
        // The farther box is made first, so returning hits in creation order would fail.
        var far = Box("far", new Vector2(10, 0), new Vector2(2, 2));
        var near = Box("near", new Vector2(4, 0), new Vector2(2, 2));
        Box("aside", new Vector2(4, 5), new Vector2(2, 2));

        var hits = host.World.Physics.RaycastAll(Vector2.Zero, new Vector2(3, 0));

        Assert.Equal([near, far], hits.Select(h => h.Collider));
        // The direction has length 3, yet the distance to the edge at x 3 is 3 and not 1:
        // distances are in world units, whatever the direction's length.
        Assert.Equal(3f, hits[0].Distance, 4);
        Assert.Equal(new Vector2(9, 0), hits[1].Point);
        // The far box begins at x 9, beyond the limit of 5.
        Assert.Single(host.World.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, distance: 5f));
    }

    [Fact]
    public void A_box_follows_its_objects_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var box = Box("turned", Vector2.Zero, new Vector2(4, 1));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Scale acts before the turn: 4 by 1 becomes 4 by 2, then 2 wide and 4 tall. That holds
        // (0.9, 1.8) but not (1.8, 0.2).
        box.Transform.LocalScale = new Vector3(1, 2, 0);

        Assert.True(box.OverlapPoint(new Vector2(0.9f, 1.8f)));
        Assert.False(box.OverlapPoint(new Vector2(1.8f, 0.2f)));
    }

    [Fact]
    public void A_box_takes_its_sprites_bounds_when_no_size_is_given()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("pic");
        var texture = new Texture("t", 200, 100, new byte[200 * 100 * 4]);
        // The sprite must be there before the collider is added. 200 by 100 pixels at 100 per unit
        // give a size of 2 by 1, and the pivot in the corner puts the centre at (1, 0.5).
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", texture, new Rect(0, 0, 200, 100), new Vector2(0, 0), 100f);

        var box = obj.AddComponent<BoxCollider2D>();

        Assert.Equal(new Vector2(2, 1), box.Size);
        Assert.Equal(new Vector2(1, 0.5f), box.Offset);
    }
}
