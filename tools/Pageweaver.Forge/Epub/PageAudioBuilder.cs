using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// Cuts a page's narration from the book's audio and joins it into one clip: the words' stretches are taken in
/// reading order, a pause of the recording between two words is kept when it is short, and a jump (another
/// file, a step back, a long skip) starts a new piece right after the last. Every word's start and end in the
/// page clip follow from the overlay's clip times to the millisecond; the clip is sized from those times only once
/// they have been cut to the real audio, and never past <see cref="MaxPageMilliseconds"/>.
/// </summary>
internal static class PageAudioBuilder
{
    /// <summary>The longest pause of the recording kept between two words of a page; longer skips are cut out.</summary>
    public const int MaxKeptPause = 1500;

    /// <summary>The sample rate of a page none of whose audio could be read (its clip is silence).</summary>
    public const int SilentSampleRate = 22050;

    /// <summary>The lowest sample rate of a page clip; a file recorded lower is resampled.</summary>
    public const int MinSampleRate = 8000;

    /// <summary>The highest sample rate of a page clip; a file recorded higher is resampled.</summary>
    public const int MaxSampleRate = 48000;

    /// <summary>The longest page clip, whatever its clips claim (a page is a few lines; this bounds the memory one page takes).</summary>
    public const int MaxPageMilliseconds = 15 * 60 * 1000;

    /// <summary>The page clip and each word's start and end in it, in milliseconds, in word order.</summary>
    /// <param name="words">The page's words in reading order, their times already within their files' real lengths.</param>
    /// <param name="audio">The book's audio files.</param>
    /// <param name="cut">Called once with the time the page's words asked for when it is past <see cref="MaxPageMilliseconds"/>; the words past it get no time.</param>
    public static (PcmClip Clip, IReadOnlyList<(int Start, int End)> Timings) Build(
        IReadOnlyList<OverlayWord> words, Func<string, SourceAudio?> audio, Action<long> cut)
    {
        var pieces = new List<(string? Audio, int Begin, int End, long Offset)>();
        var timings = new List<(int, int)>(words.Count);
        long offset = 0;
        foreach (var word in words)
        {
            if (pieces.Count > 0 && pieces[^1] is var last && last.Audio == word.Audio
                && word.Begin >= last.End && word.Begin - last.End <= MaxKeptPause)
                pieces[^1] = last with { End = Math.Max(last.End, word.End) };
            else
            {
                if (pieces.Count > 0)
                    offset = pieces[^1].Offset + pieces[^1].End - pieces[^1].Begin;
                pieces.Add((word.Audio, word.Begin, word.End, offset));
            }
            var piece = pieces[^1];
            timings.Add((Within(piece.Offset + word.Begin - piece.Begin), Within(piece.Offset + word.End - piece.Begin)));
        }
        // Offsets are longs, so the sum of many long clips cannot overflow before the cut.
        var asked = pieces.Count == 0 ? 0 : pieces[^1].Offset + pieces[^1].End - pieces[^1].Begin;
        if (asked > MaxPageMilliseconds)
            cut(asked);
        var length = Within(asked);
        // The rate is the file's own within what a recording uses, so a file's header cannot size the page either.
        var rate = Math.Clamp(pieces.Select(p => p.Audio is null ? null : audio(p.Audio)).FirstOrDefault(a => a is not null)?.SampleRate ?? SilentSampleRate, MinSampleRate, MaxSampleRate);
        var samples = new short[SampleAt(length, rate)];
        foreach (var piece in pieces)
        {
            if (piece.Audio is null || piece.Offset >= length || audio(piece.Audio) is not { } source)
                continue;
            Copy(source, piece.Begin, piece.End, samples, SampleAt((int)piece.Offset, rate), rate);
        }
        return (new PcmClip(samples, rate), timings);
    }

    /// <summary>The part of a clip between two times in milliseconds, as its own clip.</summary>
    public static PcmClip Cut(PcmClip clip, int start, int end)
    {
        var from = Math.Min(SampleAt(start, clip.SampleRate), clip.Samples.Length);
        var to = Math.Clamp(SampleAt(end, clip.SampleRate), from, clip.Samples.Length);
        return new PcmClip(clip.Samples[from..to], clip.SampleRate);
    }

    private static int Within(long milliseconds) => (int)Math.Min(milliseconds, MaxPageMilliseconds);

    private static int SampleAt(int milliseconds, int rate) => (int)Math.Round((double)milliseconds * rate / 1000, MidpointRounding.AwayFromZero);

    /// <summary>Copies the source's stretch into the page clip at a position, resampled when the rates differ; what lies past the source's end stays silent.</summary>
    private static void Copy(SourceAudio source, int begin, int end, short[] target, int at, int rate)
    {
        var count = Math.Min(SampleAt(end - begin, rate), target.Length - at);
        if (count <= 0)
            return;
        if (source.SampleRate == rate)
        {
            source.Read((long)Math.Round((double)begin * rate / 1000, MidpointRounding.AwayFromZero), target.AsSpan(at, count));
            return;
        }
        var start = (double)begin * source.SampleRate / 1000;
        var step = (double)source.SampleRate / rate;
        var first = (long)start;
        var stretch = new short[(int)Math.Min(int.MaxValue - 1, (long)(count * step) + 2)];
        var read = source.Read(first, stretch);
        for (var i = 0; i < count; i++)
        {
            var position = start + i * step - first;
            var index = (int)position;
            if (index >= read)
                break;
            var next = Math.Min(index + 1, read - 1);
            var fraction = position - index;
            target[at + i] = (short)Math.Round(stretch[index] * (1 - fraction) + stretch[next] * fraction);
        }
    }
}
