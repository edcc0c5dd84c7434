using Pageweaver.Platform.Scene;

namespace Pageweaver.Reading;

/// <summary>Marks the page the reading mode follows, on that page's scene-manager object: when the page goes (a turn, home), the mode reports it.</summary>
public sealed class PageReading : Component
{
    /// <summary>The reading mode following this page.</summary>
    public ReadingMode? mode;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // When the whole scene goes (home), the mode may go first; the page's totals are still reported.
        mode?.EndPage(this);
    }
}
