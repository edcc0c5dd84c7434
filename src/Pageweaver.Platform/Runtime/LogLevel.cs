namespace Pageweaver.Platform.Runtime;

/// <summary>The three levels of the engine log, from least to most severe.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress worth a line.</summary>
    Information = 0,

    /// <summary>Something was wrong but the operation went on or was skipped harmlessly.</summary>
    Warning = 1,

    /// <summary>An operation failed and was abandoned.</summary>
    Error = 2,
}
