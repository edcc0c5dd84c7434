/*
 * Checks how EpubContainer.Resolve turns a link in one file of the book into a path inside the
 * container, or refuses it with a reason. It works on names alone, so no archive is opened here.
 */
using Pageweaver.Forge.Epub;

namespace Pageweaver.Forge.Tests.Epub;

public class ContainerReferenceTests
{
    /// <summary>
    /// A path starts from the folder of the referring file: from EPUB/mo, "../audio/x.mp3" gives
    /// EPUB/audio/x.mp3. Percent escapes are decoded, a query is dropped, and a bare "#note" means
    /// the referring file itself.
    /// </summary>
    [Theory]
    [InlineData("EPUB/mo/a.smil", "../audio/x.mp3", "EPUB/audio/x.mp3", null)]
    [InlineData("EPUB/mo/a.smil", "../page_001.xhtml#first", "EPUB/page_001.xhtml", "first")]
    [InlineData("EPUB/package.opf", "my%20picture.png", "EPUB/my picture.png", null)]
    [InlineData("EPUB/p.xhtml", "./images/../cover.png?size=2", "EPUB/cover.png", null)]
    [InlineData("EPUB/p.xhtml", "#note", "EPUB/p.xhtml", "note")]
    [InlineData("", "OEBPS/content.opf", "OEBPS/content.opf", null)]
    public void References_are_resolved_against_the_file_that_makes_them(string from, string href, string path, string? fragment)
    {
        Assert.Equal(new EpubReference(path, fragment), EpubContainer.Resolve(from, href, out _));
    }

    /// <summary>
    /// Escaped dots and backslashes count as ordinary steps up. From EPUB/p.xhtml the first ".."
    /// reaches the container's root and the second leaves it.
    /// </summary>
    [Theory]
    [InlineData("EPUB/mo/a.smil", "../../../etc/passwd", "leads out of the EPUB")]
    [InlineData("EPUB/p.xhtml", "%2e%2e/%2e%2e/x.png", "leads out of the EPUB")]
    [InlineData("EPUB/p.xhtml", "..\\..\\x.png", "leads out of the EPUB")]
    [InlineData("EPUB/p.xhtml", "/etc/passwd", "is an absolute path")]
    [InlineData("EPUB/p.xhtml", "\\\\server\\share\\x.png", "is an absolute path")]
    [InlineData("EPUB/p.xhtml", "file:///etc/passwd", "points outside the EPUB")]
    [InlineData("EPUB/p.xhtml", "C:/Windows/x.png", "points outside the EPUB")]
    [InlineData("EPUB/p.xhtml", "https://books.invalid/x.mp3", "points outside the EPUB")]
    public void References_that_leave_the_container_are_refused(string from, string href, string reason)
    {
        Assert.Null(EpubContainer.Resolve(from, href, out var refusal));
        Assert.Contains(reason, refusal);
    }
}
