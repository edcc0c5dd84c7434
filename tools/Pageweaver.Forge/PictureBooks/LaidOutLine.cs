namespace Pageweaver.Forge.PictureBooks;

/// <summary>One line of a laid-out page: its words and where the reader draws them.</summary>
/// <typeparam name="T">The caller's word.</typeparam>
/// <param name="Words">The words, in reading order.</param>
/// <param name="Paragraph">The number of the spread's paragraph the line comes from.</param>
/// <param name="X">The line's left edge, in canvas units ((0, 0) in the middle of the 1920 x 1080 page).</param>
/// <param name="Y">The line's vertical centre, in canvas units.</param>
internal sealed record LaidOutLine<T>(IReadOnlyList<T> Words, int Paragraph, float X, float Y);
