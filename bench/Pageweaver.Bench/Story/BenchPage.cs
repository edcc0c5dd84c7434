/*
 * Holds one page's data; the strings and arrays start empty, not null, so a new page can be walked
 * at once.
 */
namespace Pageweaver.Bench.Story;

public sealed class BenchPage
{
    public int pageNumber;
    public string script = "";
    public BenchGraphic[] gameObjects = [];
    public BenchStanza[] texts = [];
    public string audioFile = "";
    public BenchTimeStamp[] timestamps = [];
    public BenchTrigger[] triggers = [];
}
