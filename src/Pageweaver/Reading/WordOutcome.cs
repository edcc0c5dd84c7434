namespace Pageweaver.Reading;

/// <summary>What became of one word of the page while the child read it.</summary>
public enum WordOutcome
{
    /// <summary>Not reached yet.</summary>
    Waiting = 0,

    /// <summary>The child read it.</summary>
    Read = 1,

    /// <summary>The child stalled on it and the book read it instead.</summary>
    Offered = 2,

    /// <summary>The child left it out and read on; it stays unlit.</summary>
    Skipped = 3,
}
