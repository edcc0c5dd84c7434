/*
 * Binds native speech-decoding functions that work on raw handles, which the garbage collector
 * does not track, so callers must free what they own. A parsed configuration opens a decoder; a
 * grammar read with that decoder's log-math is set under a name and selected by the same name.
 * Sound then goes in between the start and end of an utterance, and the words come out through the
 * segment iterator.
 */
using System.Runtime.InteropServices;

namespace Pageweaver.Reading;

/// <summary>
/// The calls into CMU PocketSphinx (Debian's libpocketsphinx3 and its libsphinxbase3) that the recogniser makes.
/// The configuration is parsed from an argument vector, since the library's own configuration builder is variadic.
/// </summary>
internal static partial class PocketSphinx
{
    private const string Decoder = "libpocketsphinx.so.3";
    private const string Base = "libsphinxbase.so.3";

    [LibraryImport(Decoder, EntryPoint = "ps_args")]
    internal static partial IntPtr Args();

    [LibraryImport(Base, EntryPoint = "cmd_ln_parse_r")]
    internal static partial IntPtr ParseConfig(IntPtr previous, IntPtr definitions, int argc, IntPtr[] argv, int strict);

    [LibraryImport(Base, EntryPoint = "cmd_ln_free_r")]
    internal static partial int FreeConfig(IntPtr config);

    [LibraryImport(Decoder, EntryPoint = "ps_init")]
    internal static partial IntPtr Init(IntPtr config);

    [LibraryImport(Decoder, EntryPoint = "ps_free")]
    internal static partial int Free(IntPtr decoder);

    /// <summary>
    /// A negative result means failure; SecondHearing sends sound only when this gives zero or
    /// more.
    /// </summary>
    [LibraryImport(Decoder, EntryPoint = "ps_start_utt")]
    internal static partial int StartUtterance(IntPtr decoder);

    [LibraryImport(Decoder, EntryPoint = "ps_end_utt")]
    internal static partial int EndUtterance(IntPtr decoder);

    /// <summary>
    /// The count is in samples, not bytes: 2400 samples are 4800 bytes. SecondHearing passes 1 for
    /// fullUtterance when the buffer holds the entire stretch, and 0 otherwise.
    /// </summary>
    [LibraryImport(Decoder, EntryPoint = "ps_process_raw")]
    internal static partial int ProcessRaw(IntPtr decoder, short[] data, nuint samples, int noSearch, int fullUtterance);

    [LibraryImport(Decoder, EntryPoint = "ps_get_n_frames")]
    internal static partial int FrameCount(IntPtr decoder);

    [LibraryImport(Decoder, EntryPoint = "ps_seg_iter")]
    internal static partial IntPtr SegmentIterator(IntPtr decoder);

    /// <summary>
    /// Going past the last segment gives zero and frees the iterator, so only a loop left early
    /// calls SegmentIteratorFree.
    /// </summary>
    [LibraryImport(Decoder, EntryPoint = "ps_seg_next")]
    internal static partial IntPtr NextSegment(IntPtr segment);

    [LibraryImport(Decoder, EntryPoint = "ps_seg_free")]
    internal static partial void SegmentIteratorFree(IntPtr segment);

    /// <summary>
    /// The text belongs to the library: callers copy it out as UTF-8 and must not free it.
    /// </summary>
    [LibraryImport(Decoder, EntryPoint = "ps_seg_word")]
    internal static partial IntPtr SegmentWord(IntPtr segment);

    [LibraryImport(Decoder, EntryPoint = "ps_seg_frames")]
    internal static partial void SegmentFrames(IntPtr segment, out int startFrame, out int endFrame);

    /// <summary>
    /// With update 0 the active search is not rebuilt, so the word counts only once a later search
    /// is set up.
    /// </summary>
    [LibraryImport(Decoder, EntryPoint = "ps_add_word", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int AddWord(IntPtr decoder, string word, string phones, int update);

    [LibraryImport(Decoder, EntryPoint = "ps_get_logmath")]
    internal static partial IntPtr LogMath(IntPtr decoder);

    [LibraryImport(Decoder, EntryPoint = "ps_set_fsg", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int SetGrammar(IntPtr decoder, string name, IntPtr grammar);

    [LibraryImport(Decoder, EntryPoint = "ps_set_search", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int SetSearch(IntPtr decoder, string name);

    [LibraryImport(Base, EntryPoint = "fsg_model_readfile", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr ReadGrammar(string file, IntPtr logMath, float languageWeight);

    [LibraryImport(Base, EntryPoint = "fsg_model_free")]
    internal static partial int FreeGrammar(IntPtr grammar);
}
