namespace Pageweaver.Forge.PictureBooks;

/// <summary>One page of a picture book as laid out: its picture, where it is drawn, and its lines of words.</summary>
/// <typeparam name="T">The caller's word.</typeparam>
/// <param name="Spread">The number of the spread the page comes from (a spread's text can go on over several pages).</param>
/// <param name="Picture">The picture, or null.</param>
/// <param name="Box">Where the picture is drawn, or null when there is none.</param>
/// <param name="Arrangement">How the picture and the text share the page.</param>
/// <param name="Lines">The lines, top to bottom.</param>
internal sealed record LaidOutPage<T>(int Spread, PictureShape? Picture, PictureBox? Box, PictureArrangement Arrangement, IReadOnlyList<LaidOutLine<T>> Lines);
