using System.Diagnostics;
using System.Globalization;
using Pageweaver.Robustness;

// The long run of the bad-book harness: cases of seeds [from, from+count), resumable from its state file.
// robustness [--from N] [--count M] [--state FILE] [--streaming-assets DIR] [--case SEED]
// robustness --soak ROUNDS: long use of every sample book, with the live figures and managed memory after each round.
// robustness --catalogue-cases N: the shelf started on N damaged catalogues (seeds 0 to N-1).
var options = ParseOptions(args);
var streaming = options.GetValueOrDefault("streaming-assets") ?? SampleLibrary.FindStreamingAssets(AppContext.BaseDirectory);
var mutator = new BookMutator(SampleLibrary.Load(streaming));
var work = Path.Combine(Path.GetTempPath(), "pageweaver-robustness-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
var exercise = new BookExercise(work, Path.Combine(AppContext.BaseDirectory, "Resources"));
const int CaseTimeoutSeconds = 120;

try
{
    if (options.TryGetValue("soak", out var roundsText))
    {
        // Every title in turn, round after round, in one session: bundles are switched as the shelf switches them.
        var rounds = int.Parse(roundsText, CultureInfo.InvariantCulture);
        var titles = SampleLibrary.Load(streaming);
        var soak = new LibrarySoak(streaming, work, Path.Combine(AppContext.BaseDirectory, "Resources"));
        var memory = new List<(long Managed, long UsageLog)>();
        var result = soak.Run(titles, rounds, _ => memory.Add((GC.GetTotalMemory(forceFullCollection: true), Pageweaver.Analytics.DataCollection.CheckSize())));
        var failed = result.Faults.Count > 0;
        Console.WriteLine("live figures: objects/components/tweens/delayed calls/routines/textures/audio clips");
        for (int t = 0; t < titles.Count; t++)
        {
            var samples = result.Samples[t];
            var steady = samples.Count == rounds && samples.All(s => s == samples[0]);
            var pages = result.Pages[t].Distinct().ToList();
            failed |= !steady || pages.Count != 1;
            Console.WriteLine($"{titles[t].BundleName}/{titles[t].FileName}: {samples.Count} rounds, {string.Join(" or ", pages)} pages a round; live after round 1 {samples.FirstOrDefault()}, after the last {samples.LastOrDefault()}; {(steady ? "steady" : "CHANGES")}");
        }

        // The usage log keeps every entry of the session in memory, so managed memory is read beside its file's size.
        var marks = memory.Select((bytes, round) => (bytes, round)).Where(m => m.round == 0 || (m.round + 1) % 10 == 0 || m.round == memory.Count - 1);
        Console.WriteLine($"{result.Taps} taps; by round, managed memory after a full collection / the usage log's file: {string.Join(", ", marks.Select(m => $"{m.round + 1}: {m.bytes.Managed / 1024} / {m.bytes.UsageLog / 1024} KiB"))}");
        foreach (var fault in result.Faults)
        {
            Console.WriteLine("  FAULT " + fault);
        }

        return failed ? 1 : 0;
    }

    if (options.TryGetValue("catalogue-cases", out var casesText))
    {
        var cases = int.Parse(casesText, CultureInfo.InvariantCulture);
        var catalogues = new CatalogueMutator(File.ReadAllBytes(Path.Combine(streaming, "catalogue.json")));
        var shelf = new ShelfExercise(streaming, work, Path.Combine(AppContext.BaseDirectory, "Resources"));
        int coped = 0, reported = 0, launched = 0;
        for (int seed = 0; seed < cases; seed++)
        {
            var result = shelf.Run(catalogues.Make(seed));
            coped += result.Passed ? 1 : 0;
            reported += result.Errors + result.Warnings > 0 ? 1 : 0;
            launched += result.Launches > 0 ? 1 : 0;
            if (!result.Passed)
            {
                Console.WriteLine(result);
            }
        }

        Console.WriteLine($"{cases} damaged catalogues: the app coped with {coped}; {reported} said what was wrong; a cover opened a book in {launched}.");
        return coped == cases ? 0 : 1;
    }

    if (options.TryGetValue("case", out var single))
    {
        var book = mutator.Make(int.Parse(single, CultureInfo.InvariantCulture));
        Console.WriteLine($"{book.Kind}: {book.Description}");
        var result = exercise.Run(book);
        Console.WriteLine(result);
        foreach (var error in result.FirstErrors)
        {
            Console.WriteLine("  error: " + error);
        }

        return result.Passed ? 0 : 1;
    }

    var statePath = options.GetValueOrDefault("state") ?? "robustness-state.json";
    var from = int.Parse(options.GetValueOrDefault("from") ?? "0", CultureInfo.InvariantCulture);
    var count = int.Parse(options.GetValueOrDefault("count") ?? "20000", CultureInfo.InvariantCulture);
    var state = CampaignState.Read(statePath) ?? new CampaignState { From = from, To = from + count, Next = from };
    Console.WriteLine($"Seeds {state.From}..{state.To - 1}, resuming at {state.Next}; state in {statePath}");
    var clock = Stopwatch.StartNew();
    while (state.Next < state.To)
    {
        var seed = state.Next;
        CaseResult? result = null;
        Exception? failure = null;

        // A case runs on its own thread so that one which never returns is reported as a hang instead of stopping the run silently.
        var thread = new Thread(() =>
        {
            try
            {
                result = exercise.Run(mutator.Make(seed));
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }, 256 << 20)
        {
            // A hung case must not keep the process alive after the run has reported it and ended.
            IsBackground = true,
        };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(CaseTimeoutSeconds)))
        {
            state.Failures.Add($"seed {seed}: no answer within {CaseTimeoutSeconds} s (hang); the run stops here");
            state.Write(statePath);
            Console.WriteLine(state.Failures[^1]);
            return 2;
        }

        if (failure is not null)
        {
            state.Failures.Add($"seed {seed}: the harness itself failed: {failure}");
        }
        else
        {
            state.Add(result!);
            if (!result!.Passed)
            {
                Console.WriteLine(result);
            }
        }

        state.Next++;
        if (state.Next % 100 == 0 || state.Next == state.To)
        {
            state.Seconds += clock.Elapsed.TotalSeconds;
            clock.Restart();
            state.Write(statePath);
            Console.WriteLine($"{state.Next - state.From} of {state.To - state.From} cases, {state.Failures.Count} failing");
        }
    }

    Console.WriteLine(state.ToMarkdown());
    Console.WriteLine($"{state.Failures.Count} failing cases; {state.Seconds:F0} s");
    return state.Failures.Count == 0 ? 0 : 1;
}
finally
{
    if (Directory.Exists(work))
    {
        Directory.Delete(work, recursive: true);
    }
}

static Dictionary<string, string> ParseOptions(string[] args)
{
    var options = new Dictionary<string, string>(StringComparer.Ordinal);
    for (int i = 0; i + 1 < args.Length; i += 2)
    {
        if (!args[i].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException("Options come as --name value; got " + args[i]);
        }

        options[args[i][2..]] = args[i + 1];
    }

    return options;
}
