namespace Pageweaver.Tests.Layout;

/// <summary>
/// The reader's namespaces in layers, lowest first: a namespace may use its own types and those of the layers below
/// it, never one above. The few crossings listed are forced by names the books, the logs and the authoring tool know.
/// </summary>
public static class ReaderLayers
{
    /// <summary>Every namespace of the reader, lowest first.</summary>
    public static readonly IReadOnlyList<string> LowestFirst =
    [
        "Pageweaver.Analytics",
        "Pageweaver.BookBuilder",
        "Pageweaver.Performance",
        "Pageweaver.StoryDocument",
        "Pageweaver.Shelf",
        "Pageweaver.Interaction",
        "Pageweaver.Narration",
        "Pageweaver.Reading",
        "Pageweaver.Story",
        "Pageweaver.Settings",
        "Pageweaver.Scenes",
        "Pageweaver",
    ];

    /// <summary>The references that go up a layer because of a published name, each with its reason.</summary>
    public static readonly IReadOnlyList<Crossing> Crossings =
    [
        new("Pageweaver.BookBuilder.TestManager", ["Pageweaver.Performance."],
            "the performances' test bench is one of the authoring types, whose namespace the authoring tool knows"),
        new("Pageweaver.Performance.TweenSystem", ["Pageweaver.StoryDocument.GameObjectClass"],
            "the tween facade's Reset takes the graphic's own record"),
        new("Pageweaver.Performance.PerformanceSystem", ["Pageweaver.NavigationPerformance", "Pageweaver.NavigationParams"],
            "the facade makes the navigation performance, which is declared outside the performance namespace, as the logs name it"),
        new("Pageweaver.Story.", ["Pageweaver.NavigationPerformance", "Pageweaver.NavigationParams"],
            "the page loader wires Navigation triggers to that same performance"),
    ];

    /// <summary>The layer of a namespace of the reader (a namespace nested in one shares its layer), or -1 for one without a layer.</summary>
    public static int LayerOf(string ns)
    {
        for (int layer = LowestFirst.Count - 1; layer >= 0; layer--)
        {
            if (ns == LowestFirst[layer] || (LowestFirst[layer] != "Pageweaver" && ns.StartsWith(LowestFirst[layer] + ".", StringComparison.Ordinal)))
            {
                return layer;
            }
        }

        return -1;
    }

    /// <summary>True for the reader's own namespaces; the embedded compiler attributes and the like are not the reader's.</summary>
    public static bool IsReader(string ns) => ns == "Pageweaver" || ns.StartsWith("Pageweaver.", StringComparison.Ordinal);

    /// <summary>True when the reference keeps to the layers or is one of the crossings.</summary>
    public static bool Allows(TypeReference reference) =>
        LayerOf(reference.ToNamespace) <= LayerOf(reference.FromNamespace) || Crossings.Any(crossing => crossing.Covers(reference.From, reference.To));
}
