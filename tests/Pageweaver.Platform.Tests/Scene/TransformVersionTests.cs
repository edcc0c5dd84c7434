/*
 * Checks two promises of a transform: its Version changes whenever its placement may have changed,
 * including through an ancestor, and its LocalToWorldMatrix agrees with one computed afresh.
 * Composed is the independent reference, rebuilt from the local values on each call. Two tables of
 * named changes feed theories that read versions, apply one change and compare. The remaining
 * tests cover values set again unchanged, several changes between readings, a replaced transform,
 * and a long seeded run of mixed changes over a random tree.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Platform.Tests.Scene;

public sealed class TransformVersionTests
{
    // The world matrix as the transform's own values make it, from the root down, with nothing kept.
    private static Matrix4x4 Composed(Transform transform)
    {
        // System.Numerics multiplies row vectors from the left, so a point is scaled, rotated,
        // moved and then taken through the parent. The tests compare matrices without tolerance,
        // so grouping these products differently could fail on rounding alone.
        var local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) * Matrix4x4.CreateTranslation(transform.LocalPosition);
        return transform.Parent is { } parent ? local * Composed(parent) : local;
    }

    private static bool IsAtOrBelow(SceneObject candidate, SceneObject obj)
    {
        // Climbs from the candidate through its parents, counting the candidate itself, so an
        // object is also "at or below" itself.
        for (var current = candidate; current is not null; current = current.Parent)
        {
            if (current == obj)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Each change is applied to an object that already sits under a root. The lambdas create
    /// "other" only when they are invoked, which is after the test has set up its host. Moving to
    /// the root and reparenting with the world placement kept must raise the version too, although
    /// the object ends up in the same place in the world.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> OwnChanges() => new()
    {
        { "local position", o => o.Transform.LocalPosition = new Vector3(1, 2, 0) },
        { "world position", o => o.Transform.Position = new Vector3(-3, 0, 0) },
        { "local rotation", o => o.Transform.LocalEulerAngles = new Vector3(0, 0, 30) },
        { "world rotation", o => o.Transform.EulerAnglesDegrees = new Vector3(0, 0, 45) },
        { "local scale", o => o.Transform.LocalScale = new Vector3(2, 2, 0) },
        { "parent", o => o.SetParent(new SceneObject("other") { Transform = { LocalPosition = new Vector3(0, 5, 0) } }, worldPositionStays: false) },
        { "parent, keeping the world placement", o => o.SetParent(new SceneObject("other") { Transform = { LocalPosition = new Vector3(0, 5, 0) } }) },
        { "to the root", o => o.SetParent(null) },
    };

    [Theory]
    [MemberData(nameof(OwnChanges))]
    public void A_change_raises_the_version_of_the_transform_and_every_one_below_it(string change, Action<SceneObject> apply)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var obj = new SceneObject("obj", root);
        var child = new SceneObject("child", obj);
        var grandchild = new SceneObject("grandchild", child);
        var sibling = new SceneObject("sibling", root);
        // Versions are compared with these readings and not with fixed numbers, so the tests do
        // not depend on how far a change moves the counter.
        int own = obj.Transform.Version;
        int below = grandchild.Transform.Version;
        int beside = sibling.Transform.Version;

        apply(obj);

        Assert.True(obj.Transform.Version != own, change + " should raise the version");
        Assert.True(grandchild.Transform.Version != below, change + " should raise the version of a grandchild");
        // The sibling shares the parent but is not below the changed object, so its version has to
        // stay the same.
        Assert.Equal(beside, sibling.Transform.Version);
        Assert.Equal(Composed(grandchild.Transform), grandchild.Transform.LocalToWorldMatrix);
    }

    [Fact]
    public void Setting_the_values_it_already_has_leaves_the_version_alone()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        obj.Transform.LocalScale = new Vector3(2, 2, 0);
        int version = obj.Transform.Version;

        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Assigns back the stored quaternion instead of the angles, so the value is identical to
        // the last bit and no conversion can make it look like a change.
        obj.Transform.LocalRotation = obj.Transform.LocalRotation;
        obj.Transform.LocalScale = new Vector3(2, 2, 0);
        // Naming the current parent again counts as no change either.
        obj.SetParent(parent);

        Assert.Equal(version, obj.Transform.Version);
    }

    [Fact]
    public void Every_change_between_two_readings_is_seen_even_when_nothing_read_the_matrix()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        // From here to the last reading only Version is read, never a matrix. A version that moved
        // just when a matrix was recomputed would miss these changes.
        int first = child.Transform.Version;

        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalPosition = new Vector3(2, 0, 0);
        int second = child.Transform.Version;
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        int third = child.Transform.Version;

        Assert.NotEqual(first, second);
        Assert.NotEqual(second, third);
        // The last values win: the parent's (3, 0, 0) plus the child's (0, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), child.Transform.Position);
        Assert.Equal(Composed(child.Transform), child.Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// Each entry changes one layout property of a rectangle lying under a canvas of 1920 by 1080.
    /// Layout determines where a rectangle and its contents lie, so the version has to follow these
    /// properties as it does position or scale.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>> LayoutChanges() => new()
    {
        { "size", r => r.SizeDelta = new Vector2(300, 40) },
        { "lower anchor", r => r.AnchorMin = new Vector2(0, 0) },
        { "upper anchor", r => r.AnchorMax = new Vector2(1, 1) },
        { "pivot", r => r.Pivot = new Vector2(0, 1) },
        { "anchored position", r => r.AnchoredPosition = new Vector2(20, -30) },
    };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void A_layout_change_of_a_rectangle_raises_its_version_and_its_childrens(string change, Action<RectTransform> apply)
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        var word = new SceneObject("Word", canvas, ui: true);
        var letter = new SceneObject("Letter", word, ui: true);
        var rect = word.RectTransform!;
        int own = rect.Version;
        // The letter is never changed itself; its version can move only through the word above it.
        int below = letter.Transform.Version;

        apply(rect);

        Assert.True(rect.Version != own, change + " should raise the version");
        Assert.True(letter.Transform.Version != below, change + " should raise the child's version");
    }

    [Fact]
    public void A_replaced_transform_carries_its_children_along()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        obj.Transform.LocalPosition = new Vector3(1, 0, 0);
        var child = new SceneObject("child", obj);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reading the matrix before the swap gives the child a chance to keep a result based on
        // the old transform, which must not survive the replacement.
        Assert.Equal(new Vector3(1, 1, 0), child.Transform.LocalToWorldMatrix.Translation);

        // Adding a RectTransform puts it in place of the object's plain Transform, so the child
        // has to follow the new component from now on.
        var rect = (RectTransform)obj.AddComponent(typeof(RectTransform));
        rect.LocalPosition = new Vector3(5, 0, 0);

        Assert.Equal(new Vector3(5, 1, 0), child.Transform.LocalToWorldMatrix.Translation);
        // A second move after the matrix was read shows that the child is still told of changes,
        // and was not merely refreshed once by the swap.
        rect.LocalPosition = new Vector3(7, 0, 0);
        Assert.Equal(new Vector3(7, 1, 0), child.Transform.LocalToWorldMatrix.Translation);
    }

    [Fact]
    public void The_kept_matrix_agrees_with_a_fresh_one_through_any_mix_of_changes()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes a failure repeatable. Adding, removing or reordering calls to
        // random changes the whole sequence that follows.
        var random = new Random(11);
        var objects = new List<SceneObject> { new("0") };
        for (int i = 1; i < 12; i++)
        {
            // Picks the parent from the objects made so far, so the tree has no cycles; numbers 3,
            // 6 and 9 become UI objects, which mixes rectangles with plain transforms.
            objects.Add(new SceneObject(i.ToString(), objects[random.Next(objects.Count)], ui: i % 3 == 0));
        }

        // Gives a value from -2 up to 2, so scales can be negative or close to zero.
        float Next() => (float)((random.NextDouble() * 4) - 2);
        for (int step = 0; step < 400; step++)
        {
            var obj = objects[random.Next(objects.Count)];
            var versions = objects.Select(o => o.Transform.Version).ToArray();
            // Reads every matrix before the change, so that one kept from an earlier step would
            // show up as stale afterwards. Matrices are structs, so these are copies that the
            // change cannot alter.
            var before = objects.Select(o => o.Transform.LocalToWorldMatrix).ToArray();
            switch (random.Next(6))
            {
                case 0:
                    obj.Transform.LocalPosition = new Vector3(Next(), Next(), 0);
                    break;
                case 1:
                    obj.Transform.LocalEulerAngles = new Vector3(0, 0, Next() * 90);
                    break;
                case 2:
                    obj.Transform.LocalScale = new Vector3(Next(), Next(), 0);
                    break;
                case 3:
                    var parent = objects[random.Next(objects.Count)];
                    // An object must not be placed under itself or one of its descendants, as that
                    // would close a loop in the tree and the climb in Composed would never end.
                    // Such a draw leaves the step without a change.
                    if (!IsAtOrBelow(parent, obj))
                    {
                        obj.SetParent(parent, random.Next(2) == 0);
                    }

                    break;
                case 4:
                    obj.SetParent(null, worldPositionStays: false);
                    break;
                default:
                    obj.Transform.Position = new Vector3(Next(), Next(), 0);
                    break;
            }

            for (int i = 0; i < objects.Count; i++)
            {
                var transform = objects[i].Transform;
                var now = transform.LocalToWorldMatrix;
                Assert.Equal(Composed(transform), now);
                // The rule is checked in one direction: a different matrix demands a different
                // version, while a version may change and leave the matrix equal, as when an
                // object is reparented in place.
                if (now != before[i])
                {
                    Assert.NotEqual(versions[i], transform.Version);
                }
            }
        }
    }
}
