namespace Pageweaver.Forge.Content;

/// <summary>One word of a stanza after its markup is read.</summary>
/// <param name="Text">The word as printed, punctuation included (the word object is "Text_" + this).</param>
/// <param name="Picture">Label of the picture the word is linked to, or null.</param>
/// <param name="Star">True: the word is a star word (it sets its picture off when narrated).</param>
/// <param name="Both">True: the link works both ways (tapping the picture also plays the word).</param>
internal sealed record MarkedWord(string Text, string? Picture, bool Star, bool Both)
{
    /// <summary>The word as spoken: the printed word without surrounding punctuation.</summary>
    public string Spoken => Narration.SpokenForm.Of(Text);
}
