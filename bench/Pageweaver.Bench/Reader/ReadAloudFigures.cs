/*
 * Has each chosen voice read the English books of the sample library to the reading mode and
 * scores how well it followed. Run turns the arguments into voices and rooms and calls RunOne for
 * each pair, with a run number that shifts which reading shape each page gets. RunOne has
 * ReadAloudRun read the books one by one, compares each page's plan with its words' outcomes in a
 * Tally per book, and merges these into the run's own. It ends with readable figures and one
 * RESULT line of key=value pairs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pageweaver.Reading;
using Pageweaver.Robustness;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// The reading mode following voices on every English page of the sample library (see <see cref="ReadAloudRun"/>): the
/// share of the words said that were lit in order, the left-out words taken as read, the words offered that had been
/// said, the stalls helped, the words credited for talk off the page, the lag from a word's end in the sound to its
/// light, and the recogniser's share of one core. Without <c>--shaped</c> each page is the stand-in reading (a word left
/// out, one repeated, a long pause); with it the pages go through every <see cref="ReadingShape"/> in turn.
/// </summary>
public static class ReadAloudFigures
{
    private const string Usage = "read-aloud takes --voice VOICE (espeak:NAME:PITCH:RATE, flite:slt|rms|awb|kal16, festival:slt-hts, each with +child; repeatable), --room quiet|noise|echo (repeatable), --shaped and --keep FOLDER.";

    /// <summary>Runs the figures for every voice and room named (the stand-in voice in a quiet room when none is).</summary>
    public static void Run(string[] args)
    {
        var voices = new List<ReadingVoice>();
        var rooms = new List<RoomSound>();
        bool shaped = false;
        string? keep = null;
        for (int i = 0; i < args.Length; i++)
        {
            // An option whose value is missing or not recognised fails its case's guard and falls
            // to default, which prints the usage and ends the process with exit code 2. Each case
            // that takes a value moves i past it, so the value is not read as an option in turn.
            switch (args[i])
            {
                case "--voice" when i + 1 < args.Length && ReadingVoice.Parse(args[i + 1]) is { } voice:
                    voices.Add(voice);
                    i++;
                    break;
                // Reached only when ReadingVoice.Parse gives null for the same text, so a spelling
                // both parsers accept goes to the first.
                case "--voice" when i + 1 < args.Length && EspeakVoice.Parse(args[i + 1]) is { } espeak:
                    voices.Add(ReadingVoice.Espeak(espeak));
                    i++;
                    break;
                case "--room" when i + 1 < args.Length && args[i + 1] is "quiet" or "noise" or "echo":
                    rooms.Add(args[++i] switch { "noise" => RoomSound.Noise20dB, "echo" => RoomSound.Echo, _ => RoomSound.Quiet });
                    break;
                case "--shaped":
                    shaped = true;
                    break;
                case "--keep" when i + 1 < args.Length:
                    keep = args[++i];
                    Directory.CreateDirectory(keep);
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    Environment.Exit(2);
                    break;
            }
        }

        if (voices.Count == 0)
        {
            voices.Add(ReadingVoice.StandIn);
        }

        if (rooms.Count == 0)
        {
            rooms.Add(RoomSound.Quiet);
        }

        int runNumber = 0;
        foreach (var voice in voices)
        {
            foreach (var room in rooms)
            {
                RunOne(voice, room, shaped ? runNumber : -1, keep);
                runNumber++;
            }
        }
    }

    /// <summary>
    /// A negative shapeOffset means no shape plan; zero or more is where the cycle of shapes
    /// begins. The work folder is deleted even when a book throws, so a recording to be kept has to
    /// be copied out inside the loop.
    /// </summary>
    private static void RunOne(ReadingVoice voice, RoomSound room, int shapeOffset, string? keep)
    {
        string work = Path.Combine(Path.GetTempPath(), "pageweaver-readaloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var tally = new Tally();
        var lags = new List<double>();
        double sound = 0;
        var busy = TimeSpan.Zero;
        var wall = Stopwatch.StartNew();
        Console.WriteLine($"Voice {voice.Name}, room {room}, {(shapeOffset >= 0 ? "every reading shape in turn" : "the stand-in reading")}");
        try
        {
            int bookNumber = 0;
            foreach (var (bundle, fileName) in EnglishBooks())
            {
                // With shapeOffset 1 the second book has offset 2, so its page 0 gets the shape of
                // value 2 and page 1 that of value 3, wrapping round after the last shape. Being
                // declared inside the loop, the variable is separate for each book's plan.
                int offset = shapeOffset + bookNumber++;
                Func<IReadOnlyList<string>, int, PagePlan>? plan = shapeOffset < 0 ? null
                    : (words, page) => PagePlan.For((ReadingShape)((page + offset) % Enum.GetValues<ReadingShape>().Length), words);
                var run = ReadAloudRun.Read(SamplePages.StreamingAssetsFolder, bundle, fileName, work, voice, plan, room);
                var book = new Tally();
                for (int page = 0; page < run.Readings.Count; page++)
                {
                    book.Add(run.Readings[page], run.Outcomes[page]);
                }

                // Each page prints as its shape's letter, a colon and one character per word. The
                // character is picked from .ROS by the outcome's numeric value, so reordering
                // WordOutcome needs the same change in that string.
                Console.WriteLine($"  {fileName}: {book.Read} of {book.Said} said words lit in order; pages: {string.Join(" | ", run.Readings.Select((r, p) => ShapeLetter(r.Shape) + ":" + string.Concat(run.Outcomes[p].Select(w => ".ROS"[(int)w]))))}");
                tally.Merge(book);
                lags.AddRange(run.Lags);
                sound += run.SoundSeconds;
                busy += run.RecogniserBusy;
                if (keep is not null)
                {
                    File.Copy(run.RecordingPath, Path.Combine(keep, $"{Safe(voice.Name)}-{room}-{fileName}.wav"), overwrite: true);
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        lags.Sort();
        int prompt = lags.Count(l => l <= 0.5);
        Console.WriteLine($"  All pages: {tally.Read} of {tally.Said} said words lit in order ({Percent(tally.Read, tally.Said)}); left-out words taken as read: {tally.LeftOutRead} of {tally.LeftOut}"
            + $" (after a sentence end {tally.AfterEndRead} of {tally.AfterEnd}); said words offered: {tally.OfferedSaid}; stalls helped: {tally.StallsHelped} of {tally.Stalls}; "
            + $"talk off the page: {tally.OffPageRead} words credited for {tally.OffPageWords} said");
        // A shape without said words has no entry and gets no line; pages of talk off the page add
        // none, because Tally.Add leaves before counting by shape.
        foreach (var shape in Enum.GetValues<ReadingShape>().Where(s => tally.SaidByShape.ContainsKey(s)))
        {
            Console.WriteLine($"    {shape}: {tally.ReadByShape.GetValueOrDefault(shape)} of {tally.SaidByShape[shape]} ({Percent(tally.ReadByShape.GetValueOrDefault(shape), tally.SaidByShape[shape])})");
        }

        if (lags.Count > 0)
        {
            // The figures are read by position, which relies on the sort above: with 10 lags the
            // median is at index 5 and the 90th percentile at index 9, here also the maximum. The
            // percentile's index stays below Count for a list that is not empty.
            Console.WriteLine($"  Lag: median {lags[lags.Count / 2]:F2} s, 90th percentile {lags[(int)(lags.Count * 0.9)]:F2} s, max {lags[^1]:F2} s; within 0.5 s {prompt} of {lags.Count}");
        }

        Console.WriteLine($"  Recogniser: {busy.TotalSeconds:F1} s of work for {sound:F1} s of sound = {100 * busy.TotalSeconds / sound:F1}% of one core ({wall.Elapsed.TotalSeconds:F1} s for the run)");
        // The invariant culture gives decimals a point whatever the machine's locale. The shapes
        // at the end are written as read/said.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT voice={voice.Name} child={voice.ChildSized} room={room} said={tally.Said} read={tally.Read} leftout={tally.LeftOut} leftoutread={tally.LeftOutRead} offeredsaid={tally.OfferedSaid} stalls={tally.Stalls} helped={tally.StallsHelped} offwords={tally.OffPageWords} offread={tally.OffPageRead} lags={lags.Count} prompt={prompt} busy={busy.TotalSeconds:F1} sound={sound:F1} {string.Join(' ', tally.SaidByShape.Select(p => $"{p.Key}={tally.ReadByShape.GetValueOrDefault(p.Key)}/{p.Value}"))}"));
    }

    private static string Percent(int part, int whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("F1", CultureInfo.InvariantCulture) + "%";

    private static string Safe(string name) => string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));

    /// <summary>
    /// Indexed by the shape's numeric value, so the letters must keep the enum's order, and a shape
    /// added at its end needs a letter here or the index runs past the string.
    /// </summary>
    private static char ShapeLetter(ReadingShape shape) => "CLRSWO"[(int)shape];

    /// <summary>
    /// Takes the titles whose BookLanguage is 0. The list is filled before returning because the
    /// JsonDocument is disposed on return, and a lazy query would then read a disposed document.
    /// </summary>
    private static IEnumerable<(string Bundle, string FileName)> EnglishBooks()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(SamplePages.StreamingAssetsFolder, "catalogue.json")));
        var books = new List<(string, string)>();
        foreach (var entry in catalogue.RootElement.EnumerateArray())
        {
            foreach (var title in entry.GetProperty("BookTitleTranslations").EnumerateArray().Where(t => t.GetProperty("BookLanguage").GetInt32() == 0))
            {
                books.Add((entry.GetProperty("BookAssetBundleName").GetString()!, title.GetProperty("BookFileName").GetString()!));
            }
        }

        return books;
    }

    /// <summary>What the pages' words came to, counted against how they were read.</summary>
    private sealed class Tally
    {
        public int Said { get; private set; }

        public int Read { get; private set; }

        public int LeftOut { get; private set; }

        public int LeftOutRead { get; private set; }

        public int AfterEnd { get; private set; }

        public int AfterEndRead { get; private set; }

        public int OfferedSaid { get; private set; }

        public int Stalls { get; private set; }

        public int StallsHelped { get; private set; }

        public int OffPageWords { get; private set; }

        public int OffPageRead { get; private set; }

        public Dictionary<ReadingShape, int> SaidByShape { get; } = [];

        public Dictionary<ReadingShape, int> ReadByShape { get; } = [];

        /// <summary>
        /// Outcomes are matched to the plan's words by index, so there must be at least one for
        /// each word. On a page of 10 words with one left out and the reader stalled at another,
        /// Said grows by 8, LeftOut by 1 and Stalls by 1.
        /// </summary>
        public void Add(PagePlan reading, IReadOnlyList<WordOutcome> outcomes)
        {
            if (reading.OffPageWords > 0)
            {
                // A word marked read on such a page was credited for talk that is not its text, so
                // the page yields these two counts alone and stays out of the said words.
                OffPageWords += reading.OffPageWords;
                OffPageRead += outcomes.Count(o => o == WordOutcome.Read);
                return;
            }

            for (int word = 0; word < reading.Words.Count; word++)
            {
                bool read = outcomes[word] == WordOutcome.Read;
                if (reading.LeftOut.Contains(word))
                {
                    LeftOut++;
                    LeftOutRead += read ? 1 : 0;
                    // Closing quotes are trimmed first, so a full stop inside them still ends the
                    // sentence. The page's first word has no word before it and is not counted
                    // here.
                    if (word > 0 && ".!?".Contains(reading.Words[word - 1].TrimEnd('"', '\'')[^1]))
                    {
                        AfterEnd++;
                        AfterEndRead += read ? 1 : 0;
                    }
                }
                else if (word != reading.StalledAt)
                {
                    Said++;
                    Read += read ? 1 : 0;
                    OfferedSaid += outcomes[word] == WordOutcome.Offered ? 1 : 0;
                    SaidByShape[reading.Shape] = SaidByShape.GetValueOrDefault(reading.Shape) + 1;
                    // Written even when the word was not read, adding 0, so both dictionaries hold
                    // the same shapes.
                    ReadByShape[reading.Shape] = ReadByShape.GetValueOrDefault(reading.Shape) + (read ? 1 : 0);
                }
            }

            if (reading.StalledAt >= 0)
            {
                Stalls++;
                // An offered word anywhere on the page counts the stall as helped, once at most.
                StallsHelped += outcomes.Contains(WordOutcome.Offered) ? 1 : 0;
            }
        }

        /// <summary>
        /// Adds a book's counts to the run's. Looping over SaidByShape reaches the shapes of both
        /// dictionaries, since Add fills them together.
        /// </summary>
        public void Merge(Tally other)
        {
            Said += other.Said;
            Read += other.Read;
            LeftOut += other.LeftOut;
            LeftOutRead += other.LeftOutRead;
            AfterEnd += other.AfterEnd;
            AfterEndRead += other.AfterEndRead;
            OfferedSaid += other.OfferedSaid;
            Stalls += other.Stalls;
            StallsHelped += other.StallsHelped;
            OffPageWords += other.OffPageWords;
            OffPageRead += other.OffPageRead;
            foreach (var (shape, count) in other.SaidByShape)
            {
                SaidByShape[shape] = SaidByShape.GetValueOrDefault(shape) + count;
                ReadByShape[shape] = ReadByShape.GetValueOrDefault(shape) + other.ReadByShape.GetValueOrDefault(shape);
            }
        }
    }
}
