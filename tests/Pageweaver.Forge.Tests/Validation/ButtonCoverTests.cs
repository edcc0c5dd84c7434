using Pageweaver.Forge.Commands;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Tests.Validation;

public class ButtonCoverTests
{
    private const string Document = Validation.CrayonBook.Document;

    private static TempFolder CrayonBook(float x, float y, float rotation = 0) =>
        Validation.CrayonBook.Make(new Validation.CrayonBook.Crayon("RedCrayon", x, y, 0.8f, rotation));

    // The left arrow covers x -9.3 to -7.9 and y -0.7 to 0.7, the right arrow the same on the right, the home button
    // x -9.4 to -8.0 and y 3.8 to 5.2. The crayon is 1 wide and 3.2 tall.
    public static TheoryData<float, float, float, string?> Places() => new()
    {
        { -8.6f, 1.2f, 0, "Button_Page_Left_Arrow" },
        { 8.6f, -1.0f, 0, "Button_Page_Right_Arrow" },
        { -8.7f, 4.0f, 0, "Button_Home" },
        { -7.3f, 1.2f, 0, null },
        { -8.6f, 2.5f, 0, null },
        // Lying on its side the crayon reaches from x -9.1 to -5.9, half of its length past the arrow's right edge.
        { -7.5f, 0f, 90, "Button_Page_Left_Arrow" },
        // Only the tip of the crayon's point reaches under the arrow: a small share, no warning.
        { -6.5f, 0f, 90, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_picture_under_a_page_button_is_warned_of_and_one_clear_of_them_is_not(float x, float y, float rotation, string? button)
    {
        using var folder = CrayonBook(x, y, rotation);
        using var bundle = BundleContents.Open(folder.Path);

        var problems = BundleValidator.Validate(bundle);

        var warnings = problems.Where(p => p.Warning).ToList();
        Assert.DoesNotContain(problems, p => !p.Warning);
        if (button is null)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Equal($"{Document} page 0, graphic 1 \"RedCrayon\"", warning.Where);
        Assert.Matches($"^the button \"{button}\" covers [0-9]+% of it, and a press there reaches the button, not the picture\\.$", warning.Message);
        Assert.StartsWith($"{warning.Where}: warning: ", warning.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_share_is_of_the_visible_pixels_and_warnings_alone_let_the_command_exit_with_0()
    {
        // The crayon's whole width (x -9.1 to -8.1) lies in the arrow's column, over 1.28 of its 3.2 height: 40% of its
        // rectangle, and more of its visible pixels, since its pointed tip leaves the top of the rectangle half empty.
        using var folder = CrayonBook(-8.6f, 0f);
        using var bundle = BundleContents.Open(folder.Path);

        var warning = Assert.Single(BundleValidator.Validate(bundle));

        var share = int.Parse(System.Text.RegularExpressions.Regex.Match(warning.Message, "covers ([0-9]+)%").Groups[1].Value);
        Assert.InRange(share, 41, 55);
        Assert.Equal(0, ValidateCommand.Create().Parse([folder.Path]).Invoke());
    }
}
