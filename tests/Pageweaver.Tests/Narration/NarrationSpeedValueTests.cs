/*
 * Checks the speed value itself and how it is kept in the preferences. The first tests need no
 * session: they compare the speeds with their texts, picture names, order and stored form. The
 * others go through the file on disk, one writing it by hand before a restart reads it, the other
 * choosing a speed and reading the file back with a separate store.
 */
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;
using Pageweaver.Tests.Shelf;

namespace Pageweaver.Tests.Narration;

public sealed class NarrationSpeedValueTests
{
    /// <summary>
    /// Rates can be compared exactly, because 1, 0.75 and 0.5 have exact binary forms. The label
    /// uses a plain "x" and the button text the multiplication sign.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, "1", "1x", "1\u00D7", "Book/narration_speed_1", 0.75f)]
    [InlineData(1, 0.75f, "0.75", "0.75x", "0.75\u00D7", "Book/narration_speed_075", 0.5f)]
    [InlineData(2, 0.5f, "0.5", "0.5x", "0.5\u00D7", "Book/narration_speed_05", 1f)]
    public void Each_speed_names_itself_picks_its_picture_and_goes_on_to_the_next(
        int index, float rate, string text, string label, string buttonText, string sprite, float next)
    {
        var speed = NarrationSpeed.All[index];

        Assert.Equal(rate, speed.Rate);
        Assert.Equal(text, speed.Text);
        Assert.Equal(label, speed.Label);
        Assert.Equal(buttonText, speed.ButtonText);
        Assert.Equal(sprite, speed.SpriteName);
        Assert.Equal(next, speed.Next.Rate);
        Assert.Equal(rate == 1f, speed.IsNormal);
        Assert.Equal(speed, NarrationSpeed.FromStored(speed.Stored));
    }

    /// <summary>
    /// A speed that was never set must behave as normal speed, and stepping on from it must work
    /// too.
    /// </summary>
    [Fact]
    public void The_default_speed_is_the_recordings_own_and_three_steps_come_back_to_it()
    {
        var speed = default(NarrationSpeed);

        Assert.Equal(NarrationSpeed.Normal, speed);
        Assert.Equal(NarrationSpeed.All[0], speed);
        Assert.Equal(speed, speed.Next.Next.Next);
        Assert.NotEqual(speed, speed.Next);
    }

    /// <summary>
    /// There is no rounding to the nearest speed: 0.7 is refused although 0.75 is close.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.7f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_float_that_is_none_of_the_speeds_stands_for_no_speed(float stored) =>
        Assert.Null(NarrationSpeed.FromStored(stored));

    /// <summary>
    /// A missing key is ordinary and gives 1x silently. A warning is due only when the key is there
    /// but unusable: an unknown rate, or a value kept under another type, even the integer 1.
    /// </summary>
    [Theory]
    [InlineData("""{"float": {"NarrationSpeed": 0.75}}""", 0.75f, false)]
    [InlineData("""{"float": {"NarrationSpeed": 0.5}}""", 0.5f, false)]
    [InlineData("""{"float": {"NarrationSpeed": 1}}""", 1f, false)]
    [InlineData("{}", 1f, false)]
    [InlineData("""{"float": {"NarrationSpeed": 0.6}}""", 1f, true)]
    [InlineData("""{"int": {"NarrationSpeed": 1}}""", 1f, true)]
    [InlineData("""{"string": {"NarrationSpeed": "fast"}}""", 1f, true)]
    public void A_preference_file_reads_as_the_speed_it_stores_and_anything_else_as_1x_with_a_warning(string file, float expected, bool warned)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, open: false);
        File.WriteAllText(Path.Combine(shelf.DataFolder, World.PreferencesFileName), file);
        // The restart has to follow the write, so that the preferences are read from the new file.
        shelf.Restart();

        Assert.Equal(expected, NarrationSettings.Speed.Rate);
        Assert.Equal(warned, shelf.Log.At(LogLevel.Warning).Any(m => m.Contains(NarrationSettings.SpeedKey, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_chosen_speed_is_stored_as_the_float_older_files_hold(int index)
    {
        using var session = new ReaderSession(NarrationBook.Book(), open: false);
        var speed = NarrationSpeed.All[index];

        NarrationSettings.Speed = speed;

        var saved = new PreferenceStore(session.World.Preferences.FilePath, () => DateTime.Now);
        // A second store reads what really reached the disk, not the session's memory. The
        // fallback of -1 is no valid speed, so a missing key cannot pass.
        Assert.Equal(speed.Rate, saved.GetFloat(NarrationSettings.SpeedKey, -1f));
        Assert.Equal(speed, NarrationSettings.Speed);
    }
}
