/*
 * Plain data for one word timing, whose strings start empty, not null.
 */
namespace Pageweaver.Bench.Story;

public sealed class BenchTimeStamp
{
    public int start;
    public int wordIdx;
    public string audio = "";
    public int end;
    public string starWord = "";
}
