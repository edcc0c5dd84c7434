namespace Pageweaver.Tests.Layout;

/// <summary>
/// A reference up the layers that a published name forces: from a type (or every type under a namespace, written
/// with a trailing ".") to the types named (or every type under a namespace written so).
/// </summary>
public sealed record Crossing(string From, IReadOnlyList<string> To, string Why)
{
    /// <summary>True when the reference from <paramref name="from"/> to <paramref name="to"/>, two full type names, is this crossing.</summary>
    public bool Covers(string from, string to) => Matches(From, from) && To.Any(target => Matches(target, to));

    /// <summary>True when the type <paramref name="from"/> may name types of the namespace <paramref name="ns"/> through this crossing.</summary>
    public bool Opens(string from, string ns) => Matches(From, from) && To.Any(target => target.StartsWith(ns + ".", StringComparison.Ordinal));

    private static bool Matches(string pattern, string name) =>
        pattern.EndsWith('.') ? name.StartsWith(pattern, StringComparison.Ordinal) : name == pattern;
}
