/*
 * Checks by reflection which fields of the performance parameter records carry the marks the
 * authoring tool reads. One test compares each record's ExposeField marks with the hand-written
 * table in Exposed, and the other searches the same records together for CustomField marks. A
 * change to a marked field therefore needs the same change in the table.
 */
using System.Reflection;
using Pageweaver.BookBuilder;
using Pageweaver.Performance;
using Pageweaver.Platform.Assets;

namespace Pageweaver.Tests.BookBuilder;

public sealed class AuthoringMarksTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited fields out, so a field counts only for the record that
    /// declares it and cannot turn up again under a derived one.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private static readonly Type[] Records =
        [typeof(PerformanceParams), typeof(TweenActorParams), typeof(HighlightParams), typeof(HighlightTextParams), typeof(SpriteAnimationParams), typeof(NavigationParams)];

    public static TheoryData<Type, string[]> Exposed => new()
    {
        { typeof(PerformanceParams), ["InvokerList", "AllowInterrupt"] },
        { typeof(TweenActorParams), ["duration", "speed", "OnComplete", "Reset", "YoYo", "EndValues"] },
        { typeof(HighlightParams), ["ScaleMultiplier"] },
        { typeof(HighlightTextParams), ["scaleMultiplier", "delay", "color"] },
        { typeof(SpriteAnimationParams), ["AnimationName"] },
        { typeof(NavigationParams), ["pageNumber", "deactivateNextButton"] },
    };

    [Theory]
    [MemberData(nameof(Exposed))]
    public void Each_record_exposes_exactly_its_editable_fields_without_labels(Type record, string[] fields)
    {
        var marked = record.GetFields(Declared).Where(f => f.IsDefined(typeof(ExposeFieldAttribute))).ToList();

        // Both sides are sorted because reflection promises no field order; a missing mark and an
        // extra one both fail.
        Assert.Equal(fields.Order(), marked.Select(f => f.Name).Order());
        Assert.All(marked, f => Assert.Null(f.GetCustomAttribute<ExposeFieldAttribute>()!.InspectorLabel));
    }

    [Fact]
    public void Only_the_animation_name_is_edited_as_a_sprite_frame_animation()
    {
        var custom = Records.SelectMany(r => r.GetFields(Declared)).Where(f => f.IsDefined(typeof(CustomFieldAttribute))).ToList();

        // Single fails on none as well as on two, so a second custom field in these records must
        // be added here.
        var field = Assert.Single(custom);
        Assert.Equal((typeof(SpriteAnimationParams), "AnimationName"), (field.DeclaringType, field.Name));
        Assert.Equal(typeof(SpriteFrameAnimation), field.GetCustomAttribute<CustomFieldAttribute>()!.CustomFieldType);
    }
}
