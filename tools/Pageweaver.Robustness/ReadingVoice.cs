using System.Diagnostics;
using System.Globalization;

namespace Pageweaver.Robustness;

/// <summary>
/// A synthetic voice reading a page aloud for the reading mode's benchmark: espeak-ng, one of Debian's flite voices
/// (slt, rms, awb, kal16: each built from one real speaker's recordings) or festival's HTS voice of the speaker slt
/// (festvox-us-slt-hts), optionally made child-sized by sox (pitch and formants raised 1.19 times, the length kept).
/// </summary>
public sealed class ReadingVoice
{
    /// <summary>How much a child-sized voice raises pitch and formants: a fair stand-in for a six-year-old's vocal tract.</summary>
    public const double ChildFactor = 1.19;

    private readonly Func<string, string, ProcessStartInfo> synthesiser;

    private ReadingVoice(string name, bool childSized, Func<string, string, ProcessStartInfo> synthesiser)
    {
        Name = name;
        ChildSized = childSized;
        this.synthesiser = synthesiser;
    }

    /// <summary>The voice as it is named on the benchmark's command line ("flite:slt", "espeak:en-us:70:130", "festival:slt-hts"), with "+child" when child-sized.</summary>
    public string Name { get; }

    /// <summary>True when the voice is made child-sized.</summary>
    public bool ChildSized { get; }

    /// <summary>The espeak-ng voice that stands in for a child in the tests.</summary>
    public static ReadingVoice StandIn => Espeak(EspeakVoice.StandIn);

    /// <summary>An espeak-ng voice.</summary>
    public static ReadingVoice Espeak(EspeakVoice voice) => new(
        string.Create(CultureInfo.InvariantCulture, $"espeak:{voice.Name}:{voice.Pitch}:{voice.Rate}"),
        false,
        (text, wav) => Command("espeak-ng", "-v", voice.Name, "-p", voice.Pitch.ToString(CultureInfo.InvariantCulture), "-s", voice.Rate.ToString(CultureInfo.InvariantCulture), "-w", wav, text));

    /// <summary>
    /// Reads a voice as the benchmark's command line names it: "espeak:NAME:PITCH:RATE", "flite:VOICE" (slt, rms, awb,
    /// kal16) or "festival:slt-hts", each with "+child" after it for its child-sized version; null for anything else.
    /// </summary>
    public static ReadingVoice? Parse(string text)
    {
        bool child = text.EndsWith("+child", StringComparison.Ordinal);
        string name = child ? text[..^"+child".Length] : text;
        ReadingVoice? voice = name.Split(':') switch
        {
            ["espeak", .. var rest] when EspeakVoice.Parse(string.Join(':', rest)) is { } espeak => Espeak(espeak),
            ["flite", var flite] when flite is "slt" or "rms" or "awb" or "kal16" => new(name, false, (t, wav) => Command("flite", "-voice", flite, "-t", t, "-o", wav)),
            ["festival", "slt-hts"] => new(name, false, (t, wav) => Festival(t, wav)),
            _ => null,
        };
        return voice is null || !child ? voice : new ReadingVoice(name + "+child", true, voice.synthesiser);
    }

    /// <summary>The text spoken, as 16 kHz mono samples.</summary>
    public short[] Speak(string text)
    {
        if (text.Length == 0)
        {
            return [];
        }

        string stem = Path.Combine(Path.GetTempPath(), "pageweaver-voice-" + Guid.NewGuid().ToString("N"));
        try
        {
            Run(synthesiser(text, stem + ".wav"));
            string wav = stem + ".wav";
            if (ChildSized)
            {
                // speed raises pitch and formants together and shortens the sound; tempo gives the length back.
                Run(Command("sox", wav, stem + "-child.wav", "speed", ChildFactor.ToString(CultureInfo.InvariantCulture), "tempo", "-s", (1 / ChildFactor).ToString("0.####", CultureInfo.InvariantCulture)));
                wav = stem + "-child.wav";
            }

            return Reading.WavSoundIn.Read(File.ReadAllBytes(wav));
        }
        finally
        {
            File.Delete(stem + ".wav");
            File.Delete(stem + "-child.wav");
            File.Delete(stem + ".txt");
        }
    }

    private static ProcessStartInfo Festival(string text, string wav)
    {
        string textFile = Path.ChangeExtension(wav, ".txt");
        File.WriteAllText(textFile, text);
        return Command("text2wave", "-eval", "(voice_cmu_us_slt_arctic_hts)", "-o", wav, textFile);
    }

    private static ProcessStartInfo Command(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static void Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException(start.FileName + " did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        output.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(start.FileName + " failed: " + errors);
        }
    }
}
