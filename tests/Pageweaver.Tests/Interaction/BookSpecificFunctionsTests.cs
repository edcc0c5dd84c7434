/*
 * Checks the tap handler of book_specific_functions, which compares the tapped object's name with
 * "blue" and then tints the sprite of the object named "cat". Each test builds its scene objects
 * by hand, calls OnMouseDown directly and reads the sprite's colour or the host's log.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Tests.Interaction;

public sealed class BookSpecificFunctionsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly book_specific_functions functions = new SceneObject("Functions").AddComponent<book_specific_functions>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_tap_on_blue_tints_the_cat_with_the_stored_channels()
    {
        var cat = new SceneObject("cat").AddComponent<SpriteRenderer>();

        functions.OnMouseDown(new SceneObject("blue"));

        Assert.Equal(new Color(246f, 233f, 255f, 74f), cat.Color);
        // The name is logged twice when the tap tints, but only once for any other object.
        Assert.Equal(["blue", "blue"], host.LogSink.At(LogLevel.Information));
    }

    /// <summary>
    /// The names differ from "blue" by case, altogether and by a prefix, so only an exact match may
    /// tint.
    /// </summary>
    [Theory]
    [InlineData("Blue")]
    [InlineData("cat")]
    [InlineData("Text_blue")]
    public void A_tap_on_anything_else_is_only_logged(string name)
    {
        var cat = new SceneObject("cat").AddComponent<SpriteRenderer>();

        functions.OnMouseDown(new SceneObject(name));

        Assert.Equal(Color.White, cat.Color);
        // Comparing the whole log also rules out a warning.
        Assert.Equal([new LogEntry(LogLevel.Information, name)], host.LogSink.Entries);
    }

    [Fact]
    public void Without_a_cat_the_tap_on_blue_says_so()
    {
        functions.OnMouseDown(new SceneObject("blue"));

        Assert.Equal(["book_specific_functions: there is no object named \"cat\" with a sprite to tint."], host.LogSink.At(LogLevel.Warning));
    }
}
