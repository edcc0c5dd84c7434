namespace Pageweaver.Tests.Analytics;

/// <summary>
/// A folder put in a file's place, so every rewrite of the file fails at its rename until <see cref="Dispose"/> puts
/// the file back as it was. The file waits outside the data folder meanwhile.
/// </summary>
public sealed class BlockedFile : IDisposable
{
    private readonly string path;
    private readonly string held = Path.Combine(Path.GetTempPath(), "pageweaver-held-" + Guid.NewGuid().ToString("N"));

    public BlockedFile(string path)
    {
        this.path = path;
        if (File.Exists(path))
        {
            File.Move(path, held);
        }

        Directory.CreateDirectory(Path.Combine(path, "blocker"));
    }

    public void Dispose()
    {
        Directory.Delete(path, recursive: true);
        if (File.Exists(held))
        {
            File.Move(held, path);
        }
    }
}
