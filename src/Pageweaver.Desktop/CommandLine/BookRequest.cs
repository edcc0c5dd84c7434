namespace Pageweaver.Desktop.CommandLine;

/// <summary>A book of the catalogue to open at start, as a cover tap would choose it.</summary>
/// <param name="Index">The book's index in the catalogue.</param>
/// <param name="Language">The reader language, "english" or "swahili".</param>
/// <param name="Level">The reading level.</param>
internal sealed record BookRequest(int Index, string Language, int Level);
