namespace Pageweaver.Platform.Tests.Json.Records;

/// <summary>A record that holds records of its own type.</summary>
public sealed class TestTree
{
    public int value;
    public TestTree[] children = [];
}
