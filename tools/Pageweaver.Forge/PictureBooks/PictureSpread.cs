namespace Pageweaver.Forge.PictureBooks;

/// <summary>One picture of a picture book with the paragraphs that go with it, or a run of paragraphs with no picture.</summary>
/// <typeparam name="T">A word: a plain string, or a word with its stretch of a recording.</typeparam>
/// <param name="Picture">The picture, or null for text alone.</param>
/// <param name="Paragraphs">The paragraphs that follow the picture up to the next one, each its words in reading order.</param>
internal sealed record PictureSpread<T>(PictureShape? Picture, IReadOnlyList<IReadOnlyList<T>> Paragraphs);
