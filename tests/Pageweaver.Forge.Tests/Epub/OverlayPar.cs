using System.Xml.Linq;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>One par of a test publication's overlay as the tests read it themselves: its text element's words and its clip times.</summary>
internal sealed record OverlayPar(string Document, string Element, IReadOnlyList<string> Words, int Begin, int End)
{
    /// <summary>Every par of the overlays, in order, with the words of the element each one names.</summary>
    public static IReadOnlyList<OverlayPar> Read(string epubFolder, IEnumerable<string> overlays)
    {
        var pars = new List<OverlayPar>();
        foreach (var overlay in overlays)
        {
            var smil = XDocument.Load(Path.Combine(epubFolder, overlay));
            foreach (var par in smil.Descendants().Where(e => e.Name.LocalName == "par"))
            {
                var src = (string)par.Elements().Single(e => e.Name.LocalName == "text").Attribute("src")!;
                var audio = par.Elements().Single(e => e.Name.LocalName == "audio");
                var document = Path.GetRelativePath(epubFolder, Path.GetFullPath(Path.Combine(epubFolder, Path.GetDirectoryName(overlay)!, src.Split('#')[0])));
                var id = src.Split('#')[1];
                var element = XDocument.Load(Path.Combine(epubFolder, document)).Descendants().Single(e => (string?)e.Attribute("id") == id);
                pars.Add(new OverlayPar(document.Replace('\\', '/'), id, element.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries),
                    Milliseconds(audio, "clipBegin"), Milliseconds(audio, "clipEnd")));
            }
        }
        return pars;
    }

    private static int Milliseconds(XElement audio, string attribute) =>
        (int)Math.Round(TimeSpan.Parse((string)audio.Attribute(attribute)!, System.Globalization.CultureInfo.InvariantCulture).TotalMilliseconds);
}
