/*
 * Pairs a number with a text that starts empty, not null.
 */
namespace Pageweaver.Platform.Tests.Json.Records;

public sealed class TestStanza
{
    public int id;
    public string Data = "";
}
