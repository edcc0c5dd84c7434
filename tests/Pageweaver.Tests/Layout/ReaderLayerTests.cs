/*
 * Holds the reader's code to the order of layers in ReaderLayers, from two sides. Three tests use
 * the compiled assembly: its namespaces must have a layer, its type references must not go up
 * except by a listed crossing, and a listed crossing must still be in use. The fourth reads the
 * source text, where using directives show names that the compiled references lack. The tests
 * report through AssertNone, which lists what was found.
 */
using System.Text.RegularExpressions;

namespace Pageweaver.Tests.Layout;

public sealed partial class ReaderLayerTests
{
    /// <summary>
    /// Read once for the class, because it walks the whole assembly; two of the tests query it.
    /// </summary>
    private static readonly IReadOnlyList<TypeReference> References = TypeReferences.Read(typeof(ReaderState).Assembly.Location);

    private static readonly string Sources = Path.Combine(Path.GetDirectoryName(SampleLibrary.StreamingAssets)!, "src", "Pageweaver");

    [Fact]
    public void Every_namespace_of_the_reader_has_a_layer()
    {
        var without = typeof(ReaderState).Assembly.GetTypes()
            .Select(type => type.Namespace ?? "")
            .Where(ReaderLayers.IsReader)
            .Where(ns => ReaderLayers.LayerOf(ns) < 0)
            .Distinct()
            .Order();
        AssertNone(without, "These namespaces have no place in ReaderLayers.LowestFirst; give each the layer its types belong to");
    }

    [Fact]
    public void The_reader_s_types_use_only_their_own_layer_and_those_below_it()
    {
        // Both ends must be the reader's, since LayerOf gives -1 for other namespaces and
        // comparing that would mean nothing.
        var upward = References
            .Where(reference => ReaderLayers.IsReader(reference.FromNamespace) && ReaderLayers.IsReader(reference.ToNamespace))
            .Where(reference => !ReaderLayers.Allows(reference))
            .Select(reference => $"{reference.From} -> {reference.To}")
            .Order();
        AssertNone(upward, UpwardHint);
    }

    [Fact]
    public void Every_crossing_the_published_names_force_is_still_made()
    {
        var unused = ReaderLayers.Crossings
            .Where(crossing => !References.Any(reference => crossing.Covers(reference.From, reference.To)))
            .Select(crossing => crossing.From);
        AssertNone(unused, "These crossings are no longer made; take them out of ReaderLayers.Crossings");
    }

    // A constant is copied into the code that reads it, so only the source shows that it was named.
    [Fact]
    public void The_reader_s_using_directives_name_only_their_own_layer_and_those_below_it()
    {
        var upward = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Sources, "*.cs", SearchOption.AllDirectories).Where(IsSource))
        {
            var text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } own)
            {
                continue;
            }

            string ns = own.Groups[1].Value;
            // The file name up to its first dot stands for the type, so "Page.Input.cs" in
            // Pageweaver.Story is checked against the crossings as Pageweaver.Story.Page.
            string type = ns + "." + Path.GetFileName(file).Split('.')[0];
            foreach (Match used in UsingLine().Matches(text))
            {
                string target = used.Groups[1].Value;
                // A target without a layer is -1 and so never above anything, while from a
                // namespace without a layer any layered target counts as upward unless a crossing
                // opens it.
                if (ReaderLayers.IsReader(target) && !target.StartsWith("Pageweaver.Platform", StringComparison.Ordinal)
                    && ReaderLayers.LayerOf(target) > ReaderLayers.LayerOf(ns) && !CrossesInto(type, target))
                {
                    upward.Add($"{Path.GetRelativePath(Sources, file)}: using {target}");
                }
            }
        }

        AssertNone(upward.Order(), UpwardHint);
    }

    private const string UpwardHint =
        "These go up the layers (README, Layers): move the type to the side it belongs to, or let the lower layer call up through an interface or an event";

    private static void AssertNone(IEnumerable<string> found, string what)
    {
        var list = found.ToList();
        Assert.True(list.Count == 0, what + ":\n" + string.Join("\n", list));
    }

    private static bool CrossesInto(string type, string ns) => ReaderLayers.Crossings.Any(crossing => crossing.Opens(type, ns));

    private static bool IsSource(string file)
    {
        // Only the first folder below Sources is tested, so a bin or obj deeper down is still
        // read.
        var relative = Path.GetRelativePath(Sources, file).Split(Path.DirectorySeparatorChar)[0];
        return relative is not ("bin" or "obj");
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Matches plain directives at the start of a line; using static, aliases and global using do
    /// not match.
    /// </summary>
    [GeneratedRegex(@"^using\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();
}
