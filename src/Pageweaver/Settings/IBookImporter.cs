namespace Pageweaver.Settings;

/// <summary>
/// Brings books into the shelf's folder in the background: every EPUB file or folder, story folder and folder of stories
/// among the paths, each put in the catalogue as soon as it is made. The host gives one (the reader itself imports nothing).
/// </summary>
public interface IBookImporter
{
    /// <summary>Starts importing <paramref name="i_paths"/> and returns at once with the job to follow.</summary>
    BookImportJob Start(IReadOnlyList<string> i_paths);
}
