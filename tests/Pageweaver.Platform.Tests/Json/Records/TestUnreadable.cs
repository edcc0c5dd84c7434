namespace Pageweaver.Platform.Tests.Json.Records;

/// <summary>A class with a parameterless constructor but no public field: not a record.</summary>
public sealed class TestUnreadable
{
    public int Value { get; set; }
}
