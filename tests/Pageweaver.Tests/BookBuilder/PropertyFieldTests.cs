/*
 * Tests PropertyField, which reads and writes one public field of one object through reflection.
 * Each test binds it to a field of EditedRecord by name, then compares the record's own values or
 * the log that the headless host collects. The host is made anew for each test and disposed after
 * it, so log entries do not carry over.
 */
using Pageweaver.BookBuilder;
using Pageweaver.Platform.Runtime;
using Xunit;

namespace Pageweaver.Tests.BookBuilder;

public sealed class PropertyFieldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The name must match a public field exactly; GetField gives null for an unknown one.
    /// </summary>
    private static PropertyField Field(EditedRecord record, string name) => new(record, typeof(EditedRecord).GetField(name)!);

    [Fact]
    public void Get_and_set_reach_the_named_field_of_its_own_object_only()
    {
        var edited = new EditedRecord();
        var other = new EditedRecord();
        var duration = Field(edited, "duration");

        Assert.Equal(0.5f, duration.GetValue());
        duration.SetValue(1.25f);

        Assert.Equal(1.25f, edited.duration);
        Assert.Equal(1.25f, duration.GetValue());
        Assert.Equal(2f, edited.speed);
        Assert.Equal(0.5f, other.duration);
    }

    [Fact]
    public void A_value_the_field_cannot_hold_is_logged_and_the_field_kept()
    {
        var edited = new EditedRecord();

        // Text cannot go into a float field: SetValue must not throw, but log one error and leave
        // 0.5 in place.
        Field(edited, "duration").SetValue("fast");

        Assert.Equal(0.5f, edited.duration);
        Assert.Equal(["PropertyField: the field duration of EditedRecord cannot hold the value fast."], host.LogSink.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("AllowInterrupt", false)]
    [InlineData("duration", false)]
    [InlineData("label", false)]
    [InlineData("day", false)]
    [InlineData("attributes", true)]
    public void HasFlag_is_true_only_for_a_flags_enumeration(string name, bool expected)
    {
        // FileAttributes carries the Flags attribute and DayOfWeek does not, so being an
        // enumeration is not enough.
        Assert.Equal(expected, Field(new EditedRecord(), name).HasFlag());
    }

    [Fact]
    public void A_field_of_another_type_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new PropertyField(new object(), typeof(EditedRecord).GetField("duration")!));
    }
}
