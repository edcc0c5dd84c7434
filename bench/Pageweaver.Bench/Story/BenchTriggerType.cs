/*
 * Numbers the trigger kinds explicitly, so an unset field's 0 matches neither name.
 */
namespace Pageweaver.Bench.Story;

public enum BenchTriggerType
{
    Navigation = 6,
    Move = 9,
}
