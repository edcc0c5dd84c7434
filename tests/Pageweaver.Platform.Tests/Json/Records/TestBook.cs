namespace Pageweaver.Platform.Tests.Json.Records;

/// <summary>A record with a field of every kind the reader fills, each with a default the tests can tell apart.</summary>
public sealed class TestBook
{
    public int id;
    public long serial;
    public float scale = 1f;
    public double ratio;
    public bool draft;
    public string title = "untitled";
    public string? subtitle;
    public TestShape shape = TestShape.Round;
    public TestSize size;
    public TestPage[] pages = [new TestPage()];
    public List<int> counts = [7];
    public string?[] tags = [];
    public TestPage cover = new() { script = "cover" };
    public TestPoint origin = new() { x = 1, y = 1 };
    public TestTree? tree;

    [NonSerialized]
    public bool Show;

    public readonly int fixedValue = 3;

    public int Property { get; set; }
}
