namespace Pageweaver.Analytics;

/// <summary>The kinds of value an analytics parameter can carry.</summary>
public enum AnalyticsParameterKind
{
    /// <summary>A 64-bit signed integer.</summary>
    Integer = 0,

    /// <summary>A double-precision floating value.</summary>
    Double = 1,

    /// <summary>A text.</summary>
    String = 2,
}
