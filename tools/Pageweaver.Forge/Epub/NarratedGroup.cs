using System.Xml.Linq;

namespace Pageweaver.Forge.Epub;

/// <summary>The words one text element of a content document is narrated with, or the stretch of a recording that reads an element with no words.</summary>
/// <param name="Words">The timed words, in reading order; none for an element with no words.</param>
/// <param name="Element">The element the group's first clip names.</param>
/// <param name="Wordless">For an element with no words (a picture, a container of pictures), its stretch of the recording (an empty word); else null.</param>
internal sealed record NarratedGroup(IReadOnlyList<OverlayWord> Words, XElement Element, OverlayWord? Wordless);
