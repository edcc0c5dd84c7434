namespace Pageweaver.Robustness;

/// <summary>The ways the harness breaks a sample book, each aimed at one kind of fault an authoring tool can make.</summary>
public enum MutationKind
{
    /// <summary>The story document cut short at a random byte.</summary>
    TruncatedDocument,

    /// <summary>Random bytes of the story document overwritten (invalid JSON, invalid UTF-8).</summary>
    GarbledDocument,

    /// <summary>A value of the story document replaced by one of another JSON type.</summary>
    WrongType,

    /// <summary>A number of the story document replaced by a huge, tiny or negative one.</summary>
    ExtremeNumber,

    /// <summary>A field of some record of the story document removed.</summary>
    MissingField,

    /// <summary>Pages removed, duplicated, reordered, emptied or multiplied.</summary>
    PageList,

    /// <summary>An id, word index, stanza id, invoker number, prompt or timing set out of range.</summary>
    OutOfRangeId,

    /// <summary>A stanza made empty, blank, enormous or of unusual characters.</summary>
    StanzaSize,

    /// <summary>A page's scene-manager script set to a name the reader does not have (a type name, a path, a long text).</summary>
    UnknownScript,

    /// <summary>A trigger's type set to a number or value the reader does not know.</summary>
    UnknownTriggerType,

    /// <summary>A trigger's <c>Params</c> made invalid JSON, another record's JSON, or values out of range.</summary>
    BadParams,

    /// <summary>A value nested far deeper than any story needs.</summary>
    DeepNesting,

    /// <summary>A picture, sound, font or template file removed from the bundle (sometimes the story document itself).</summary>
    MissingAsset,

    /// <summary>A picture, sound, font or template file truncated, overwritten with garbage, or swapped for another file's bytes.</summary>
    CorruptAsset,

    /// <summary>A bundle index entry that lies about its kind or its file.</summary>
    IndexLies,

    /// <summary>The bundle index truncated, garbled, given wrong types, or removed.</summary>
    BrokenIndex,

    /// <summary>Index file paths and zip entry names that point outside the bundle (parent steps, absolute paths, drive letters).</summary>
    PathEscape,

    /// <summary>An asset replaced by a small zip entry that inflates to many megabytes.</summary>
    DecompressionBomb,

    /// <summary>The zip file itself damaged: bytes flipped or the end cut off.</summary>
    CorruptZip,

    /// <summary>An object template of the bundle given wrong types, extreme numbers or unknown components.</summary>
    BrokenTemplate,
}
