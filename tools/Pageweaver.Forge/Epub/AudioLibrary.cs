using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// The book's audio files, each decoded once when a page first needs it. A file the EPUB lacks, or one that
/// cannot be decoded, can be replaced by a stand-in the teacher names; otherwise it is reported and its clips
/// are silent.
/// </summary>
/// <param name="container">The EPUB.</param>
/// <param name="needed">How far into each file the overlays' clips reach, in milliseconds, by path.</param>
/// <param name="standIns">Local files to read in place of files of the EPUB, by their path in the EPUB.</param>
/// <param name="report">Where missing and undecodable files are noted.</param>
internal sealed class AudioLibrary(EpubContainer container, IReadOnlyDictionary<string, int> needed, IReadOnlyDictionary<string, string> standIns, ImportReport report) : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("forge-audio-");
    private readonly Dictionary<string, SourceAudio?> decoded = new(StringComparer.Ordinal);

    /// <summary>The decoded file, or null when it is missing or cannot be decoded (noted once in the report).</summary>
    public SourceAudio? Get(string path)
    {
        if (decoded.TryGetValue(path, out var audio))
            return audio;
        audio = Load(path);
        decoded[path] = audio;
        return audio;
    }

    private SourceAudio? Load(string path)
    {
        var silent = $"the words it narrates are timed as the overlay says but silent (give a copy with --audio-stand-in {path}=FILE)";
        byte[]? data;
        string source;
        if (standIns.TryGetValue(path, out var standIn))
        {
            source = $"its stand-in {standIn}";
            var kind = RegularFile.KindOf(standIn);
            var info = new FileInfo(standIn);
            if (kind != FileKind.Regular || info.Length > BundleLimits.MaxEntryBytes)
            {
                var problem = kind switch
                {
                    FileKind.Regular => "too large",
                    FileKind.Missing => "missing",
                    _ => $"{RegularFile.Describe(kind)}, not a regular file",
                };
                report.AddNotCarried($"{path}: {source} is {problem}; {silent}.");
                return null;
            }
            data = RegularFile.ReadAllBytes(standIn);
            report.AddMade($"{path} read from {source}.");
        }
        else
        {
            source = path;
            data = container.Read(path, out var problem);
            if (data is null)
            {
                report.AddNotCarried($"{problem}: {silent}.");
                return null;
            }
        }
        try
        {
            var until = needed.GetValueOrDefault(path, AudioDecoder.WholeFile);
            return AudioDecoder.Decode(data, until == AudioDecoder.WholeFile ? until : until + 1000, folder.FullName);
        }
        catch (InvalidDataException ex)
        {
            report.AddNotCarried($"{source} {ex.Message}: {silent}.");
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var audio in decoded.Values)
            audio?.Dispose();
        folder.Delete(recursive: true);
    }
}
