namespace Pageweaver.Forge.Narration;

/// <summary>Speaks single words with espeak-ng, slowly and clearly, and keeps each word's sound for reuse.</summary>
/// <param name="voice">The espeak-ng voice ("en-us", "sw").</param>
/// <param name="workFolder">Folder for the synthesiser's WAV output.</param>
internal sealed class EspeakVoice(string voice, string workFolder)
{
    /// <summary>Words per minute: well below the usual 175, for young listeners.</summary>
    public const int Rate = 120;

    private readonly Dictionary<string, PcmClip> _spoken = new(StringComparer.Ordinal);

    /// <summary>The word spoken alone, trimmed of silence and laid on the millisecond grid.</summary>
    /// <exception cref="ToolException">espeak-ng is missing or failed.</exception>
    public PcmClip Speak(string word)
    {
        if (_spoken.TryGetValue(word, out var known))
            return known;
        if (word.StartsWith('-'))
            throw new ArgumentException($"A word to speak cannot begin with '-': {word}", nameof(word));
        var wav = Path.Combine(workFolder, $"espeak-{voice}-{_spoken.Count}.wav");
        ExternalTool.Run("espeak-ng", "espeak-ng", ["-v", voice, "-s", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", wav, word]);
        var clip = SilenceTrimmer.Trim(PcmClip.FromWav(File.ReadAllBytes(wav)));
        File.Delete(wav);
        _spoken[word] = clip;
        return clip;
    }
}
