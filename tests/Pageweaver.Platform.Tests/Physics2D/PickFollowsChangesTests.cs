/*
 * Checks that picks and trigger contacts use a collider's present placement, shape and state, not
 * those seen by an earlier query. Most tests create the host, build a scene, pick a point to prove
 * the starting state, change something, then pick the old and new places again. The change may
 * come through an ancestor, a layout group, the canvas camera or the collider itself. Picked does
 * the point queries, Polygon builds the usual unit square, and ContactRecorder collects callbacks
 * for the one test that steps the world to get contacts. The first pick matters, since without it
 * a remembered placement could not show up as a wrong answer.
 */
using System.Numerics;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Physics2D;

public class PickFollowsChangesTests
{
    /// <summary>
    /// Keeps the colliders passed to the trigger callbacks in call order. Because these are lists,
    /// a contact reported twice would fail the comparison with a single expected collider.
    /// </summary>
    private sealed class ContactRecorder : Component
    {
        public List<Collider2D> Entered { get; } = [];

        public List<Collider2D> Exited { get; } = [];

        protected override void OnTriggerEnter2D(Collider2D other) => Entered.Add(other);

        protected override void OnTriggerExit2D(Collider2D other) => Exited.Add(other);
    }

    // A unit square around the object's origin.
    private static readonly Vector2[] Square = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>
    /// The paths are set by hand, so the shape needs no sprite. The object's own local position is
    /// left alone, which puts the square around the parent's origin when a parent is given.
    /// </summary>
    private static PolygonCollider2D Polygon(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPaths([Square]);
        collider.IsTrigger = true;
        return collider;
    }

    /// <summary>
    /// A zero direction turns the cast into a test of one point. Looking for the given collider
    /// among the hits keeps the answer independent of anything else that holds the point.
    /// </summary>
    private static bool Picked(HeadlessHost host, Collider2D collider, Vector2 point) =>
        host.World.Physics.RaycastAll(point, Vector2.Zero).Any(h => h.Collider == collider);

    [Fact]
    public void A_moved_parent_or_grandparent_moves_the_childs_pick()
    {
        using var host = new HeadlessHost();
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent", grandparent);
        var child = Polygon("child", parent);
        Assert.True(Picked(host, child, Vector2.Zero));

        // The square now covers x 2.5 to 3.5, so the origin falls outside it and (3, 0) is its
        // centre.
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);

        Assert.False(Picked(host, child, Vector2.Zero));
        Assert.True(Picked(host, child, new Vector2(3, 0)));

        grandparent.Transform.LocalPosition = new Vector3(0, 4, 0);
        // The grandparent's scale also stretches the parent's offset: the centre becomes (2 * 3,
        // 4) = (6, 4) and the half size 1. The square covers x 5 to 7 and y 3 to 5, which holds
        // (6.9, 4.9) but not (7.1, 4).
        grandparent.Transform.LocalScale = new Vector3(2, 2, 0);

        Assert.False(Picked(host, child, new Vector2(3, 0)));
        Assert.True(Picked(host, child, new Vector2(6.9f, 4.9f)));
        Assert.False(Picked(host, child, new Vector2(7.1f, 4)));
    }

    [Fact]
    public void Reparenting_moves_the_pick_unless_the_world_placement_stays()
    {
        using var host = new HeadlessHost();
        var left = new SceneObject("left") { Transform = { LocalPosition = new Vector3(-5, 0, 0) } };
        var right = new SceneObject("right") { Transform = { LocalPosition = new Vector3(5, 0, 0) } };
        var collider = Polygon("picture", left);
        Assert.True(Picked(host, collider, new Vector2(-5, 0)));

        // Keeping the world placement means the local x must become -10 under the parent at 5,
        // since 5 - 10 = -5. The next reparenting depends on that value.
        collider.SceneObject.SetParent(right, worldPositionStays: true);

        Assert.True(Picked(host, collider, new Vector2(-5, 0)));

        // This time the local x of -10 is kept, so under the parent at -5 the collider lands at
        // -15.
        collider.SceneObject.SetParent(left, worldPositionStays: false);

        Assert.False(Picked(host, collider, new Vector2(-5, 0)));
        Assert.True(Picked(host, collider, new Vector2(-15, 0)));

        // Moving the former parent must no longer carry the collider, while moving the present one
        // to 0 must bring it to 0 - 10 = -10.
        right.Transform.LocalPosition = new Vector3(50, 0, 0);
        Assert.True(Picked(host, collider, new Vector2(-15, 0)));
        left.Transform.LocalPosition = new Vector3(0, 0, 0);
        Assert.True(Picked(host, collider, new Vector2(-10, 0)));
    }

    [Fact]
    public void A_resized_group_moves_the_words_it_lays_out()
    {
        using var host = new HeadlessHost();
        var column = TestScene.Element("Column", TestScene.Canvas().SceneObject, Vector2.Zero, new Vector2(200, 100));
        column.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var word = TestScene.Element("Word", column, Vector2.Zero, new Vector2(200, 20));
        var box = word.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(200, 20);
        box.IsTrigger = true;
        // The layout has to run before the position is read, otherwise the starting point would be
        // the word's unarranged place.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column.RectTransform!);
        var before = new Vector2(word.Transform.Position.X, word.Transform.Position.Y);
        Assert.True(Picked(host, box, before));

        column.RectTransform!.SizeDelta = new Vector2(200, 300);
        // Changing the size and then rebuilding at once lets the next pick see the new arrangement
        // without a step of the host.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column.RectTransform);

        var after = new Vector2(word.Transform.Position.X, word.Transform.Position.Y);
        // A column growing evenly about its centre raises its top by (300 - 100) / 2 = 100 units.
        // The check asks for more than 50, turned into world units by the word's scale. That is
        // well past the box's half height of 10, so the old point must fall outside.
        Assert.True(Vector2.Distance(before, after) > 50f * word.Transform.LossyScale.Y, "the word should move up with the group's top");
        Assert.False(Picked(host, box, before));
        Assert.True(Picked(host, box, after));
    }

    [Fact]
    public void A_canvas_scaled_for_a_new_view_moves_its_words_picks()
    {
        using var host = new HeadlessHost();
        var camera = TestScene.MainCamera(orthographicSize: 5f);
        var canvas = TestScene.Canvas();
        var word = TestScene.Element("Word", canvas.SceneObject, new Vector2(400, 0), new Vector2(100, 40));
        var box = word.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(100, 40);
        box.IsTrigger = true;
        var before = new Vector2(word.Transform.Position.X, word.Transform.Position.Y);
        Assert.True(Picked(host, box, before));

        // Doubling the orthographic size doubles the world size of a canvas unit once the canvas
        // is refreshed. On a 1920 by 1080 screen the word's centre goes from 400 * 10 / 1080 =
        // 3.70 to 7.41, and its half width becomes 0.93, so the old centre is no longer covered.
        camera.OrthographicSize = 10f;
        canvas.Refresh();

        var after = new Vector2(word.Transform.Position.X, word.Transform.Position.Y);
        Assert.NotEqual(before, after);
        Assert.False(Picked(host, box, before));
        Assert.True(Picked(host, box, after));
    }

    /// <summary>
    /// Each row must make (0.45, 0.45) unpickable on a unit square at the origin. Turned by 45
    /// degrees, for instance, the square holds only points with |x| + |y| up to 0.707, and the
    /// corner gives 0.9. Narrowed to a tenth, it reaches only x 0.05. The disabled, deactivated and
    /// layer rows leave the shape in place and change only whether it may be hit.
    /// </summary>
    public static TheoryData<string, Action<PolygonCollider2D>> ChangesWithinAFrame() => new()
    {
        { "moved", c => c.Transform.Position = new Vector3(10, 0, 0) },
        { "turned", c => c.Transform.EulerAnglesDegrees = new Vector3(0, 0, 45) },
        { "narrowed", c => c.Transform.LocalScale = new Vector3(0.1f, 1, 0) },
        { "new paths", c => c.SetPaths([[new(2, 2), new(3, 2), new(3, 3)]]) },
        { "offset", c => c.Offset = new Vector2(0, 2) },
        { "disabled", c => c.Enabled = false },
        { "deactivated", c => c.SceneObject.SetActive(false) },
        { "layer", c => c.SceneObject.Layer = Layers.IgnoreRaycast },
        { "transform replaced", c => ((RectTransform)c.SceneObject.AddComponent(typeof(RectTransform))).LocalPosition = new Vector3(10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ChangesWithinAFrame))]
    public void A_collider_changed_between_two_picks_of_one_frame_is_picked_as_it_is_now(string change, Action<PolygonCollider2D> apply)
    {
        using var host = new HeadlessHost();
        var collider = Polygon("picture");
        var corner = new Vector2(0.45f, 0.45f);
        // One step goes before both picks and none between them, so the change has to be noticed
        // within the same frame.
        host.Step();
        Assert.True(Picked(host, collider, corner));

        apply(collider);

        Assert.True(!Picked(host, collider, corner), change + " should leave the corner unpicked");
        // The collider's own point test must agree that the corner is outside, except where the
        // shape still covers it and the miss comes from being disabled, inactive or on the ignored
        // layer.
        Assert.True(!collider.OverlapPoint(corner) || !collider.IsActiveAndEnabled || collider.SceneObject.Layer == Layers.IgnoreRaycast, change);
    }

    [Fact]
    public void A_collider_moved_while_disabled_is_picked_where_it_is_once_enabled()
    {
        using var host = new HeadlessHost();
        var collider = Polygon("picture");
        Assert.True(Picked(host, collider, Vector2.Zero));

        // The order is the point here: the move happens while the collider is off, so enabling it
        // again must bring in the new position and not the one picked before.
        collider.Enabled = false;
        collider.Transform.Position = new Vector3(4, 0, 0);
        collider.Enabled = true;

        Assert.False(Picked(host, collider, Vector2.Zero));
        Assert.True(Picked(host, collider, new Vector2(4, 0)));
    }

    [Fact]
    public void A_directed_cast_meets_a_polygon_where_it_is_now()
    {
        using var host = new HeadlessHost();
        var collider = Polygon("picture");
        // The left edge is at -0.5, so the cast from x -3 travels 2.5.
        Assert.Equal(2.5f, host.World.Physics.RaycastAll(new Vector2(-3, 0), Vector2.UnitX).Single().Distance, 4);

        collider.Transform.Position = new Vector3(2, 0, 0);
        collider.Transform.LocalScale = new Vector3(2, 2, 0);

        var hit = host.World.Physics.RaycastAll(new Vector2(-3, 0), Vector2.UnitX).Single();
        // Centred at 2 with a half width of 1, the square now starts at x 1, which is 4 from the
        // cast's start.
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector2(1, 0), hit.Point);
        // A directed cast that starts inside the polygon reports distance 0, not the way to the
        // far edge.
        Assert.Equal(0f, host.World.Physics.RaycastAll(new Vector2(2, 0.5f), Vector2.UnitX).Single().Distance);
    }

    [Fact]
    public void A_trigger_contact_begins_when_a_parent_carries_a_body_onto_an_unmoved_collider()
    {
        using var host = new HeadlessHost();
        var still = Polygon("still");
        var carrier = new SceneObject("carrier") { Transform = { LocalPosition = new Vector3(5, 0, 0) } };
        var mover = Polygon("mover", carrier);
        // The body sits on the child, but only the carrier above it is moved, so the contact has
        // to be found from the world placement.
        mover.SceneObject.AddComponent<Rigidbody2D>().IsKinematic = true;
        var recorder = still.SceneObject.AddComponent<ContactRecorder>();
        host.Step(2);
        Assert.Empty(recorder.Entered);

        // The mover now covers x 0 to 1 and overlaps the still square, which ends at 0.5. A single
        // step must be enough to report the contact, and likewise its end below.
        carrier.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        host.Step();

        Assert.Equal([mover], recorder.Entered);

        carrier.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.Step();

        Assert.Equal([mover], recorder.Exited);
    }
}
