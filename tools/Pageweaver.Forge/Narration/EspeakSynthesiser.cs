using System.Runtime.InteropServices;
using System.Text;

namespace Pageweaver.Forge.Narration;

/// <summary>
/// Speaks text with libespeak-ng in one utterance, with its natural intonation, and reports each word's start and
/// end from the synthesiser's own events: a word starts at its word event and ends where the synthesiser's next
/// pause begins, or at the next word's start. The library keeps one state for the whole process, so every call
/// takes a lock.
/// </summary>
internal static class EspeakSynthesiser
{
    /// <summary>Words per minute: well below the usual 175, for young listeners.</summary>
    public const int Rate = 120;

    private static readonly Lock Gate = new();
    private static readonly EspeakNative.SynthCallback Callback = Receive;
    private static int sampleRate;
    private static List<short> samples = [];
    private static List<EspeakNative.Event> events = [];
    private static List<string> phonemes = [];

    /// <summary>Speaks the text in the voice and returns the sound with its words.</summary>
    /// <param name="voice">An espeak-ng voice name ("en-us", "sw").</param>
    /// <param name="text">The text, punctuation included, which shapes the intonation and the pauses.</param>
    /// <exception cref="ToolException">The library or its voice data is missing, or the voice is unknown.</exception>
    public static SpokenUtterance Speak(string voice, string text)
    {
        lock (Gate)
        {
            Start(voice);
            samples = [];
            events = [];
            phonemes = [];
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            var result = EspeakNative.Synth(bytes, (nuint)bytes.Length, 0, EspeakNative.PositionCharacter, 0, EspeakNative.CharsUtf8, IntPtr.Zero, IntPtr.Zero);
            if (result != 0)
                throw new ToolException($"espeak-ng could not speak \"{text}\" (error {result}).");
            var sounds = events.Where((e, n) => e.Type == EspeakNative.EventPhoneme && IsSound(phonemes[n])).Select(e => e.AudioPosition).ToList();
            return new SpokenUtterance(new PcmClip([.. samples], sampleRate), Words(text, samples.Count * 1000 / sampleRate), sounds);
        }
    }

    /// <summary>True when espeak-ng has a voice of that name ("en-us", "sw", "fr").</summary>
    /// <exception cref="ToolException">The library or its voice data is missing.</exception>
    public static bool HasVoice(string voice)
    {
        lock (Gate)
        {
            try
            {
                Start(voice);
                return true;
            }
            catch (ToolException) when (sampleRate != 0)
            {
                return false;
            }
        }
    }

    /// <summary>How many phonemes the voice gives the text spoken alone (at least 1), which is how a stretch several words share is divided.</summary>
    /// <exception cref="ToolException">The library or its voice data is missing, or the voice is unknown.</exception>
    public static int PhonemeCount(string voice, string text)
    {
        lock (Gate)
        {
            Start(voice);
            var buffer = Marshal.StringToCoTaskMemUTF8(text);
            try
            {
                var count = 0;
                for (var at = buffer; at != IntPtr.Zero;)
                {
                    var phonemeText = Marshal.PtrToStringUTF8(EspeakNative.TextToPhonemes(ref at, (int)EspeakNative.CharsUtf8, EspeakNative.PhonemesSpaceSeparated)) ?? "";
                    count += phonemeText.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(name => IsSound(name.TrimStart('\'', ',')));
                }
                return Math.Max(1, count);
            }
            finally
            {
                Marshal.FreeCoTaskMem(buffer);
            }
        }
    }

    /// <summary>True for a phoneme that sounds; the synthesiser's pauses and marks have names beginning with "_".</summary>
    private static bool IsSound(string phoneme) => phoneme.Length > 0 && phoneme[0] != '_';

    /// <summary>True for the synthesiser's pauses ("_", "_:", "_!"); its zero-length syllable marks ("_|") are not pauses.</summary>
    private static bool IsPause(string phoneme) => phoneme.Length > 0 && phoneme[0] == '_' && phoneme.Skip(1).All(ch => ch is ':' or '!');

    private static void Start(string voice)
    {
        if (sampleRate == 0)
        {
            try
            {
                var rate = EspeakNative.Initialize(EspeakNative.AudioOutputSynchronous, 0, IntPtr.Zero, EspeakNative.InitializePhonemeEvents | EspeakNative.InitializeDontExit);
                if (rate <= 0)
                    throw new ToolException("espeak-ng found no voice data: install the Debian package espeak-ng-data.");
                EspeakNative.SetSynthCallback(Callback);
                sampleRate = rate;
            }
            catch (DllNotFoundException)
            {
                throw new ToolException($"{EspeakNative.Library} is needed to narrate: install the Debian package libespeak-ng1.");
            }
        }
        if (EspeakNative.SetVoiceByName(voice) != 0)
            throw new ToolException($"espeak-ng has no voice \"{voice}\".");
        EspeakNative.SetParameter(EspeakNative.ParameterRate, Rate, 0);
    }

    private static int Receive(IntPtr wav, int count, IntPtr list)
    {
        if (wav != IntPtr.Zero && count > 0)
        {
            var buffer = new short[count];
            Marshal.Copy(wav, buffer, 0, count);
            samples.AddRange(buffer);
        }
        var size = Marshal.SizeOf<EspeakNative.Event>();
        for (var at = list; at != IntPtr.Zero; at += size)
        {
            var item = Marshal.PtrToStructure<EspeakNative.Event>(at);
            if (item.Type == EspeakNative.EventListTerminated)
                break;
            events.Add(item);
            phonemes.Add(item.Type == EspeakNative.EventPhoneme ? PhonemeName(item.Id) : "");
        }
        return 0;
    }

    private static string PhonemeName(long id)
    {
        var bytes = BitConverter.GetBytes(id);
        var length = Array.IndexOf(bytes, (byte)0);
        return Encoding.UTF8.GetString(bytes, 0, length < 0 ? bytes.Length : length);
    }

    /// <summary>The word events with their ends; a pause after a word's first sound ends it.</summary>
    private static List<SpokenWord> Words(string text, int length)
    {
        var indexes = CodePointIndexes(text);
        var words = new List<SpokenWord>();
        for (var e = 0; e < events.Count; e++)
        {
            if (events[e].Type != EspeakNative.EventWord)
                continue;
            var start = events[e].AudioPosition;
            var end = length;
            var sounded = false;
            for (var n = e + 1; n < events.Count; n++)
            {
                var type = events[n].Type;
                if (type is EspeakNative.EventWord or EspeakNative.EventEnd or EspeakNative.EventMessageTerminated)
                {
                    end = events[n].AudioPosition;
                    break;
                }
                if (type != EspeakNative.EventPhoneme)
                    continue;
                if (IsSound(phonemes[n]))
                    sounded = true;
                else if (sounded && IsPause(phonemes[n]))
                {
                    end = events[n].AudioPosition;
                    break;
                }
            }
            var position = Math.Clamp(events[e].TextPosition - 1, 0, indexes.Count - 1);
            words.Add(new SpokenWord(indexes.Count == 0 ? 0 : indexes[position], start, Math.Max(start, end)));
        }
        return words;
    }

    /// <summary>The UTF-16 index of each code point of the text: the library counts characters as code points.</summary>
    private static List<int> CodePointIndexes(string text)
    {
        var indexes = new List<int>(text.Length);
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            indexes.Add(i);
        return indexes;
    }
}
