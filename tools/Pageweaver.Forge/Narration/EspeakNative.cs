using System.Runtime.InteropServices;

namespace Pageweaver.Forge.Narration;

/// <summary>The few functions of libespeak-ng (Debian's libespeak-ng1) that synthesis with word times needs.</summary>
internal static class EspeakNative
{
    /// <summary>The shared library's file name, as the dynamic loader finds it.</summary>
    public const string Library = "libespeak-ng.so.1";

    /// <summary>espeak_AUDIO_OUTPUT: the callback gets the sound and its events, and espeak_Synth returns when all is made.</summary>
    public const int AudioOutputSynchronous = 2;

    /// <summary>espeak_Initialize option bits: phoneme events on, and no exit when the voice data is missing.</summary>
    public const int InitializePhonemeEvents = 0x0001, InitializeDontExit = 0x8000;

    /// <summary>espeak_Synth flag: the text is UTF-8.</summary>
    public const uint CharsUtf8 = 1;

    /// <summary>espeak_POSITION_TYPE: a position counted in characters.</summary>
    public const int PositionCharacter = 1;

    /// <summary>espeak_TextToPhonemes mode: espeak's own phoneme names, separated by spaces.</summary>
    public const int PhonemesSpaceSeparated = ' ' << 8;

    /// <summary>espeak_PARAMETER: speaking rate in words per minute.</summary>
    public const int ParameterRate = 1;

    /// <summary>espeak_EVENT_TYPE values the synthesiser reads.</summary>
    public const int EventListTerminated = 0, EventWord = 1, EventEnd = 5, EventMessageTerminated = 6, EventPhoneme = 7;

    /// <summary>The synthesiser's callback: a buffer of samples (null at the end) and its events, ended by an event of type 0.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SynthCallback(IntPtr wav, int samples, IntPtr events);

    /// <summary>One espeak_EVENT as the library lays it out on a 64-bit machine.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Event
    {
        /// <summary>The espeak_EVENT_TYPE.</summary>
        public int Type;

        /// <summary>The message's identifier.</summary>
        public uint UniqueIdentifier;

        /// <summary>Where the word begins in the text, in characters from 1.</summary>
        public int TextPosition;

        /// <summary>The word's length in characters (for word events).</summary>
        public int Length;

        /// <summary>The moment in the synthesised sound, in milliseconds from its start.</summary>
        public int AudioPosition;

        /// <summary>Internal to the library.</summary>
        public int Sample;

        /// <summary>The caller's pointer given to espeak_Synth.</summary>
        public IntPtr UserData;

        /// <summary>A number, a name pointer, or up to 8 bytes of a phoneme's name.</summary>
        public long Id;
    }

    /// <summary>Starts the library; answers the sample rate, or -1 when its voice data is missing.</summary>
    [DllImport(Library, EntryPoint = "espeak_Initialize")]
    public static extern int Initialize(int output, int bufferLength, IntPtr path, int options);

    /// <summary>Names the function that receives the sound and the events.</summary>
    [DllImport(Library, EntryPoint = "espeak_SetSynthCallback")]
    public static extern void SetSynthCallback(SynthCallback callback);

    /// <summary>Chooses the voice; answers 0 when the library has it.</summary>
    [DllImport(Library, EntryPoint = "espeak_SetVoiceByName")]
    public static extern int SetVoiceByName([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>Sets a parameter such as the rate.</summary>
    [DllImport(Library, EntryPoint = "espeak_SetParameter")]
    public static extern int SetParameter(int parameter, int value, int relative);

    /// <summary>The phonemes of the text up to its first clause end; moves the text pointer on, to zero at the end.</summary>
    [DllImport(Library, EntryPoint = "espeak_TextToPhonemes")]
    public static extern IntPtr TextToPhonemes(ref IntPtr text, int textMode, int phonemeMode);

    /// <summary>Speaks the text (plain text: no SSML or phoneme input is enabled); answers 0 when it was spoken.</summary>
    [DllImport(Library, EntryPoint = "espeak_Synth")]
    public static extern int Synth(byte[] text, nuint size, uint position, int positionType, uint endPosition, uint flags, IntPtr uniqueIdentifier, IntPtr userData);
}
