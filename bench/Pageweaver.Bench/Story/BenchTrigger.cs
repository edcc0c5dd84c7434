/*
 * Plain data for one trigger, whose arrays and Params start empty, not null.
 */
namespace Pageweaver.Bench.Story;

public sealed class BenchTrigger
{
    public BenchTriggerType type;
    public int[] prompts = [];
    public BenchInvoker[] invokers = [];
    public int sceneObjectId;
    public string Params = "";
}
