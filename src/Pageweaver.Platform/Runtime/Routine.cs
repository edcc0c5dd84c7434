using System.Collections;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Runtime;

/// <summary>A resumable routine running on behalf of a component, under a name it can be stopped by.</summary>
public sealed class Routine
{
    internal Routine(Component owner, string name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        Body = body;
    }

    /// <summary>The component the routine belongs to; it dies with it.</summary>
    public Component Owner { get; }

    /// <summary>The name it was started under.</summary>
    public string Name { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }

    internal int ResumeAfterFrame { get; set; }

    internal double ResumeAtTime { get; set; }
}
