/*
 * Plain data for one stanza, whose text starts empty, not null.
 */
namespace Pageweaver.Bench.Story;

public sealed class BenchStanza
{
    public int id;
    public string text = "";
    public bool customPosition;
    public float x;
    public float y;
}
