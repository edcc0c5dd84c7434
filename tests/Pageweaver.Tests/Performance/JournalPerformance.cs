using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

// Inside this namespace the simple name would mean the namespace Pageweaver.Performance itself.
using Pageweaver.Performance;

/// <summary>
/// A performance that writes each call into a journal shared by a test. Like the tween performances it
/// keeps reporting performing once it has run, since it never reaches the base cancel or undo.
/// </summary>
public class JournalPerformance : Performance
{
    public List<string> Journal { get; set; } = [];

    /// <summary>What <see cref="Perform"/> answers.</summary>
    public bool Succeeds { get; set; } = true;

    /// <summary>Run inside <see cref="Perform"/>, for performances that change the scene they are part of.</summary>
    public Action<SceneObject?>? DuringPerform { get; set; }

    public IReadOnlyList<SceneObject?>? Invokers => InvokerList;

    public override bool Perform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        Journal.Add($"{Name}.Perform({i_rcActor?.Name ?? "none"}, {i_rcInvoker?.Name ?? "none"})");
        DuringPerform?.Invoke(i_rcActor);
        Performing |= Succeeds;
        return Succeeds;
    }

    public override void Cancel(SceneObject? i_rcActor) => Journal.Add($"{Name}.Cancel");

    public override void UnPerform(SceneObject? i_rcActor) => Journal.Add($"{Name}.UnPerform");
}
