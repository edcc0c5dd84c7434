namespace Pageweaver.Platform.Runtime;

/// <summary>The levels of the engine log, from least to most severe: the reader's three, below them the native libraries' own chatter.</summary>
public enum LogLevel
{
    /// <summary>Detail for a developer, such as what the native window and sound libraries say of themselves; written only when asked for.</summary>
    Debug = -1,

    /// <summary>Ordinary progress worth a line.</summary>
    Information = 0,

    /// <summary>Something was wrong but the operation went on or was skipped harmlessly.</summary>
    Warning = 1,

    /// <summary>An operation failed and was abandoned.</summary>
    Error = 2,
}
