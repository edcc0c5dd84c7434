namespace Pageweaver.Settings;

/// <summary>What became of one book a teacher added: on the shelf under its bundle name, or not, with the reason in plain words.</summary>
/// <param name="Source">The file or folder's name as the teacher knows it.</param>
/// <param name="Bundle">The bundle the book went on the shelf as, or null when it did not come in.</param>
/// <param name="Reason">Why it did not come in, or null.</param>
public sealed record BookImportOutcome(string Source, string? Bundle, string? Reason);
