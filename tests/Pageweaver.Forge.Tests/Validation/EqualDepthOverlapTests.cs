using Pageweaver.Forge.Validation;
using static Pageweaver.Forge.Tests.Validation.CrayonBook;

namespace Pageweaver.Forge.Tests.Validation;

public class EqualDepthOverlapTests
{
    // Each crayon is 1 wide and 3.2 tall; "A" stands at the origin.
    public static TheoryData<float, float, float, int, string?> Cases() => new()
    {
        // Overlapping at the same depth: the later one is drawn on top, unless the other's drawing order is higher.
        { 0.5f, 0.5f, 0f, 0, "B" },
        { 0.5f, 0.5f, 0f, -1, "A" },
        // Side by side, or one in front of the other: no warning.
        { 1.5f, 0f, 0f, 0, null },
        { 0.5f, 0.5f, 0.3f, 0, null },
        // Exactly stacked, alternatives a page script shows one at a time: no warning.
        { 0f, 0f, 0f, 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Validate_warns_of_two_pictures_that_overlap_at_the_same_depth_naming_the_one_drawn_on_top(float x, float y, float z, int orderOfB, string? onTop)
    {
        using var folder = Make(new Crayon("A", 0, 0, 0.5f), new Crayon("B", x, y, 0.5f + z, Order: orderOfB));
        using var bundle = BundleContents.Open(folder.Path);

        var warnings = BundleValidator.Validate(bundle).Where(p => p.Message.Contains("same depth", StringComparison.Ordinal)).ToList();

        if (onTop is null)
        {
            Assert.Empty(warnings);
            return;
        }

        var warning = Assert.Single(warnings);
        Assert.True(warning.Warning);
        string under = onTop == "A" ? "B" : "A";
        Assert.StartsWith($"{Document} page 0, graphic {(under == "A" ? 1 : 2)} \"{under}\"", warning.Where, StringComparison.Ordinal);
        Assert.Contains($"a press where they overlap goes to \"{onTop}\", drawn on top", warning.Message, StringComparison.Ordinal);
    }
}
