/*
 * Checks the geometry of transforms: the order and range of Euler angles, conversion between local
 * and world space, placement of rectangles by anchors, sibling order and lookup by name or tag.
 * The angle theories call EulerAngles directly, while the other tests create a HeadlessHost first
 * and then build small object trees in it. Expected values are worked out by hand, with a
 * tolerance where rotation brings in rounding.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// The rows with two angles fix the order. For (90, 0, 90), z turns the x axis to (0, 1, 0) and
    /// x then turns that to (0, 0, 1); with x first the result would be (0, 1, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 90, 0, 1, 0)]
    [InlineData(90, 0, 0, 1, 0, 0)]
    [InlineData(0, 90, 0, 0, 0, -1)]
    [InlineData(90, 0, 90, 0, 0, 1)]
    [InlineData(0, 90, 90, 0, 1, 0)]
    public void Euler_angles_turn_about_z_then_x_then_y(float x, float y, float z, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(Vector3.UnitX, EulerAngles.ToRotation(new Vector3(x, y, z)));

        Assert.Equal(ex, turned.X, 4);
        Assert.Equal(ey, turned.Y, 4);
        Assert.Equal(ez, turned.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 350)]
    [InlineData(300, 45, 15)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var back = EulerAngles.FromRotation(EulerAngles.ToRotation(new Vector3(x, y, z)));
        var again = EulerAngles.ToRotation(back);
        var original = EulerAngles.ToRotation(new Vector3(x, y, z));

        Assert.InRange(back.X, 0f, 359.999f);
        Assert.InRange(back.Y, 0f, 359.999f);
        Assert.InRange(back.Z, 0f, 359.999f);
        // Compares rotations and not angles, since different angle triples can describe the same
        // turn. A quaternion and its negative are also the same rotation, so the absolute value of
        // the dot product has to be 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(original, again)), 4);
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("O");
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, -30);

        // Angles read back in the range from 0 up to 360: -30 + 360 = 330.
        Assert.Equal(330f, obj.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void World_and_local_round_trip_through_a_rotated_scaled_parent_with_zero_z_scale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(3, -2, 5);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
        // A zero z scale cannot be inverted, so converting a world position to local must not
        // divide by it. The local z is expected to be 0 and the other axes to stay finite.
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 0);
        var child = new SceneObject("Child", parent);

        // The offset from the parent is (1, 3, 0). Turned back by 40 degrees and divided by the
        // scale, it gives a local position of about (1.35, 3.31, 0).
        child.Transform.Position = new Vector3(4, 1, 5);

        Assert.Equal(4f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Z);
        Assert.True(float.IsFinite(child.Transform.LocalPosition.X));
    }

    [Fact]
    public void Set_parent_keeps_the_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("Child");
        child.Transform.LocalPosition = new Vector3(4, 4, 0);

        child.SetParent(parent);

        // Local values are recomputed against the new parent: (4 - 10) / 2 = -3 and 4 / 2 = 2, and
        // the scale becomes 1 / 2 so that the size in the world is unchanged.
        Assert.Equal(new Vector3(-3, 2, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(4, 4, 0), child.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), child.Transform.LocalScale);
    }

    [Fact]
    public void Rect_transform_places_by_anchors_and_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        var word = new SceneObject("Word", canvas, ui: true);
        var rect = word.RectTransform!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(200, 50);

        rect.AnchoredPosition = new Vector2(20, -30);

        // The anchor (0, 1) is the canvas's top left corner, (-960, 540) from its centre; adding
        // (20, -30) gives (-940, 510).
        Assert.Equal(new Vector3(-940, 510, 0), rect.LocalPosition);
        // The rectangle is measured from its own pivot. With the pivot at the top left it extends
        // 200 to the right and 50 downwards, so its lower edge is at -50.
        Assert.Equal(new Rect(0, -50, 200, 50), rect.Rect);
        Assert.Equal(new Vector2(20, -30), rect.AnchoredPosition);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var a = new SceneObject("a", parent);
        var b = new SceneObject("b", parent);
        var c = new SceneObject("c", parent);

        a.SetAsLastSibling();
        c.SetAsFirstSibling();

        // The order goes from a, b, c to b, c, a and then to c, b, a.
        Assert.Equal(["c", "b", "a"], parent.Children.Select(o => o.Name));
        Assert.Equal(2, a.GetSiblingIndex());
    }

    [Fact]
    public void Find_skips_inactive_objects_and_tags_are_exact()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("Arrow") { Tag = "left_arrow" };
        hidden.SetActive(false);
        var shown = new SceneObject("Arrow") { Tag = "right_arrow" };

        // The hidden arrow was created first and has the same name, so finding the other one shows
        // that inactive objects are passed over.
        Assert.Same(shown, host.World.Find("Arrow"));
        Assert.Null(host.World.FindWithTag("left_arrow"));
        // Differs from the real tag in the case of one letter, which is enough to miss.
        Assert.Null(host.World.FindWithTag("Right_arrow"));
        Assert.Same(shown, host.World.FindWithTag("right_arrow"));
    }
}
