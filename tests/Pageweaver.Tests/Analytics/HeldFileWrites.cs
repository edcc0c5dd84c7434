using System.Text;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// A file writer for the usage log's writer that can hold a write in flight until the test lets it go, and keeps
/// the text of every write it was given, in order; released writes go to the file atomically, as the app's do.
/// </summary>
public sealed class HeldFileWrites : IDisposable
{
    // A guard against a test that hangs, never a measure of speed.
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly List<string> texts = [];
    private readonly ManualResetEventSlim entered = new();
    private readonly ManualResetEventSlim released = new(initialState: true);

    /// <summary>The texts given to write so far, oldest first.</summary>
    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (texts)
            {
                return [.. texts];
            }
        }
    }

    /// <summary>Makes the next writes wait until <see cref="Release"/>.</summary>
    public void Hold()
    {
        entered.Reset();
        released.Reset();
    }

    /// <summary>Lets held writes go on, and every later one.</summary>
    public void Release() => released.Set();

    /// <summary>Waits until a write has started since the last <see cref="Hold"/>.</summary>
    public void WaitUntilEntered() => Assert.True(entered.Wait(Guard), "no write started");

    /// <summary>The write the usage log's writer calls: the content is taken as text first, then held, then written.</summary>
    public void Write(string path, Action<Stream> write)
    {
        using var content = new MemoryStream();
        write(content);
        var text = Encoding.UTF8.GetString(content.ToArray());
        lock (texts)
        {
            texts.Add(text);
        }

        entered.Set();
        if (!released.Wait(Guard))
        {
            throw new IOException("the test never released the write");
        }

        AtomicFile.WriteAllText(path, text);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        released.Set();
        entered.Dispose();
    }
}
