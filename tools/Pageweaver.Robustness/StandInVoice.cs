using System.Diagnostics;
using Pageweaver.Platform.Assets.Decoders;

namespace Pageweaver.Robustness;

/// <summary>
/// A voice that stands in for a child reading aloud (espeak-ng, <see cref="EspeakVoice.StandIn"/> unless another is given),
/// written to a WAV file (Debian's espeak-ng must be installed). Parts of a reading are joined with silences between them, as a child pausing would leave.
/// </summary>
public static class StandInVoice
{
    /// <summary>
    /// Writes <paramref name="parts"/> read aloud by <see cref="EspeakVoice.StandIn"/>, each text followed by its silence
    /// in seconds, to <paramref name="path"/> as 16 kHz mono WAV; gives each part's length with its silence, in seconds.
    /// </summary>
    public static double[] Write(string path, params (string Text, double SilenceAfter)[] parts) => Write(path, EspeakVoice.StandIn, parts);

    /// <summary>Writes <paramref name="parts"/> read aloud by <paramref name="voice"/>, as the stand-in voice would.</summary>
    public static double[] Write(string path, EspeakVoice voice, params (string Text, double SilenceAfter)[] parts)
    {
        var samples = new List<short>();
        var lengths = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int before = samples.Count;
            samples.AddRange(Speak(parts[i].Text, voice));
            samples.AddRange(new short[(int)(parts[i].SilenceAfter * 16000)]);
            lengths[i] = (samples.Count - before) / 16000.0;
        }

        File.WriteAllBytes(path, WavEncoder.Encode(samples.ToArray(), 1, 16000));
        return lengths;
    }

    /// <summary>Writes <paramref name="parts"/> read aloud by <paramref name="voice"/> (espeak-ng, flite or festival, see <see cref="ReadingVoice"/>).</summary>
    public static double[] Write(string path, ReadingVoice voice, params (string Text, double SilenceAfter)[] parts)
    {
        var samples = new List<short>();
        var lengths = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int before = samples.Count;
            samples.AddRange(voice.Speak(parts[i].Text));
            samples.AddRange(new short[(int)(parts[i].SilenceAfter * 16000)]);
            lengths[i] = (samples.Count - before) / 16000.0;
        }

        File.WriteAllBytes(path, WavEncoder.Encode(samples.ToArray(), 1, 16000));
        return lengths;
    }

    private static short[] Speak(string text, EspeakVoice voice)
    {
        if (text.Length == 0)
        {
            return [];
        }

        string wav = Path.Combine(Path.GetTempPath(), "pageweaver-voice-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var start = new ProcessStartInfo("espeak-ng") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-v", voice.Name, "-p", voice.Pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", voice.Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", wav, text })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("espeak-ng did not start.");
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException("espeak-ng failed: " + errors);
            }

            return global::Pageweaver.Reading.WavSoundIn.Read(File.ReadAllBytes(wav));
        }
        finally
        {
            File.Delete(wav);
        }
    }
}
