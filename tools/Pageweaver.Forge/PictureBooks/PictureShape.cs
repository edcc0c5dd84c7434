namespace Pageweaver.Forge.PictureBooks;

/// <summary>A picture as the page layout sees it: whatever names it for the caller, and its size in pixels.</summary>
/// <param name="Key">The caller's name for the picture (a path in the book, a file name); the layout only passes it on.</param>
/// <param name="Width">Its width in pixels.</param>
/// <param name="Height">Its height in pixels.</param>
internal sealed record PictureShape(string Key, int Width, int Height);
