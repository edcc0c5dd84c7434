/*
 * Builds in memory the files of a two-page book that importer tests zip and read. The container
 * file points to the package document, whose manifest ties each page to its SMIL overlay, and the
 * overlays time the pages' words against one generated sound. Sound references are mixed with ones
 * that must not be followed, so one import meets both. Page 1 is timed word by word and page 2 by
 * paragraph.
 */
using System.Text;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>A small fixed-layout Swahili read-aloud book made here, with a picture per page, a cover, a script and references that try to leave the container.</summary>
internal static class CraftedEpub
{
    /// <summary>
    /// Repeats the dc:title in the package document below; change both together.
    /// </summary>
    public const string Title = "Mpira Mwekundu";

    /// <summary>
    /// The closing quotes set the indentation that is stripped, which puts the XML declaration at
    /// the very start of the text, where XML requires it. The last manifest item climbs three
    /// folders from OEBPS, which is only one deep.
    /// </summary>
    private const string Opf = """
        <?xml version="1.0" encoding="UTF-8"?>
        <package xmlns="http://www.idpf.org/2007/opf" version="3.0" unique-identifier="id">
          <metadata xmlns:dc="http://purl.org/dc/elements/1.1/">
            <dc:identifier id="id">crafted-red-ball</dc:identifier>
            <dc:title>Mpira Mwekundu</dc:title>
            <dc:language>sw</dc:language>
            <meta property="rendition:layout">pre-paginated</meta>
          </metadata>
          <manifest>
            <item id="p1" href="p1.xhtml" media-type="application/xhtml+xml" media-overlay="mo1" properties="scripted"/>
            <item id="p2" href="p2.xhtml" media-type="application/xhtml+xml" media-overlay="mo2"/>
            <item id="cover" href="images/cover.png" media-type="image/png" properties="cover-image"/>
            <item id="pic" href="images/ball.png" media-type="image/png"/>
            <item id="voice" href="audio/voice.wav" media-type="audio/wav"/>
            <item id="mo1" href="mo/p1.smil" media-type="application/smil+xml"/>
            <item id="mo2" href="mo/p2.smil" media-type="application/smil+xml"/>
            <item id="js" href="game.js" media-type="application/javascript"/>
            <item id="evil" href="../../../evil.wav" media-type="audio/wav"/>
          </manifest>
          <spine>
            <itemref idref="p1"/>
            <itemref idref="p2"/>
          </spine>
        </package>
        """;

    /// <summary>
    /// CharacterReportTests replaces the texts of both spans by exact match, so keep them as they
    /// are or change that test too. The inline script would empty the page if it were run.
    /// </summary>
    private const string Page1 = """
        <html xmlns="http://www.w3.org/1999/xhtml"><head><title>1</title><script src="game.js"></script></head>
        <body><img src="images/ball.png" alt=""/><p><span id="w1">Mpira</span> <span id="w2">mwekundu.</span></p>
        <script>document.body.innerHTML = "";</script></body></html>
        """;

    /// <summary>
    /// The picture's path is two escaped ".." steps, which from OEBPS lead out of the container.
    /// </summary>
    private const string Page2 = """
        <html xmlns="http://www.w3.org/1999/xhtml"><head><title>2</title></head>
        <body><img src="%2e%2e/%2e%2e/secret.png" alt=""/><p id="s1">Unaona mpira mkubwa?</p><p id="s2">Ndiyo!</p></body></html>
        """;

    /// <summary>
    /// The clips use three ways of writing time: 0.5s and 500ms are the same moment, and
    /// 0:00:01.200 is 1.2 seconds, so the first two clips join without a gap. The third names a
    /// page outside the container.
    /// </summary>
    private const string Overlay1 = """
        <smil xmlns="http://www.w3.org/ns/SMIL" version="3.0"><body>
          <par id="a"><text src="../p1.xhtml#w1"/><audio src="../audio/voice.wav" clipBegin="0s" clipEnd="0.5s"/></par>
          <par id="b"><text src="../p1.xhtml#w2"/><audio src="../audio/voice.wav" clipBegin="500ms" clipEnd="0:00:01.200"/></par>
          <par id="c"><text src="../../../outside.xhtml#x"/><audio src="../audio/voice.wav" clipBegin="1.2s" clipEnd="1.5s"/></par>
        </body></smil>
        """;

    /// <summary>
    /// The first clip covers a three-word paragraph with one time span; the second takes its sound
    /// from an absolute path.
    /// </summary>
    private const string Overlay2 = """
        <smil xmlns="http://www.w3.org/ns/SMIL" version="3.0"><body>
          <par id="d"><text src="../p2.xhtml#s1"/><audio src="../audio/voice.wav" clipBegin="1.5s" clipEnd="2.4s"/></par>
          <par id="e"><text src="../p2.xhtml#s2"/><audio src="/etc/passwd" clipBegin="0s" clipEnd="1s"/></par>
        </body></smil>
        """;

    /// <summary>The book's files by their names in the zip; one entry's own name climbs out of the container.</summary>
    public static Dictionary<string, byte[]> Files()
    {
        // Three seconds of a 440 Hz tone at 22050 samples a second. The longest clip into it ends
        // at 2.4 seconds, and the peak of 8000 fits well within a short.
        var tone = Enumerable.Range(0, 22050 * 3).Select(i => (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 22050))).ToArray();
        // Each call builds a new dictionary, so a test can swap an entry without affecting others.
        return new Dictionary<string, byte[]>
        {
            ["META-INF/container.xml"] = Utf8("""
                <?xml version="1.0"?>
                <container version="1.0" xmlns="urn:oasis:names:tc:opendocument:xmlns:container">
                  <rootfiles><rootfile full-path="OEBPS/content.opf" media-type="application/oebps-package+xml"/></rootfiles>
                </container>
                """),
            ["OEBPS/content.opf"] = Utf8(Opf),
            ["OEBPS/p1.xhtml"] = Utf8(Page1),
            ["OEBPS/p2.xhtml"] = Utf8(Page2),
            ["OEBPS/mo/p1.smil"] = Utf8(Overlay1),
            ["OEBPS/mo/p2.smil"] = Utf8(Overlay2),
            ["OEBPS/game.js"] = Utf8("document.body.innerHTML = '';"),
            ["OEBPS/images/cover.png"] = PngRenderer.Render(Buttons.ReadAgain()),
            ["OEBPS/images/ball.png"] = PngRenderer.Render(Buttons.Home()),
            ["OEBPS/audio/voice.wav"] = new PcmClip(tone, 22050).ToWav(),
            ["../escape.txt"] = Utf8("written outside"),
        };
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
