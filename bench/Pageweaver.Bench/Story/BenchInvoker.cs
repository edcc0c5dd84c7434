/*
 * Plain data for one of a trigger's invokers, with both numbers zero until set.
 */
namespace Pageweaver.Bench.Story;

public sealed class BenchInvoker
{
    public int invokerType;
    public int invokerID;
    public bool symmetricallyPaired;
}
