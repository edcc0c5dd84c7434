/*
 * Combines nested records, jagged arrays, lists and enumeration arrays, with defaults that are
 * never null.
 */
namespace Pageweaver.Platform.Tests.Json.Records;

public sealed class TestPage
{
    public string script = "";
    public TestStanza[] texts = [];
    public int[][] grid = [];
    public List<TestStanza> extras = [];
    public TestShape[] shapes = [];
}
