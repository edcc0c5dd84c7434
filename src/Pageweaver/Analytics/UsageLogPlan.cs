using System.Text.Json.Nodes;

namespace Pageweaver.Analytics;

/// <summary>
/// The changes of one rewrite of the usage log, gathered by book, page and array in the order they first came: what
/// the merge adds to each object it passes, and what it writes anew after the old members.
/// </summary>
internal sealed class UsageLogPlan
{
    /// <summary>Gathers <paramref name="changes"/>, oldest first.</summary>
    public UsageLogPlan(IEnumerable<UsageLogChange> changes)
    {
        foreach (var change in changes)
        {
            var pages = Member(Books, change.Book);
            if (change.Page is null)
            {
                continue;
            }

            var arrays = Member(pages, change.Page);
            if (change.Array is not null && change.Entry is not null)
            {
                Member(arrays, change.Array).Add(change.Entry);
            }
        }
    }

    /// <summary>The books the changes touch, each with its pages.</summary>
    public OrderedDictionary<string, Pages> Books { get; } = new(StringComparer.Ordinal);

    private static T Member<T>(OrderedDictionary<string, T> members, string key)
        where T : new()
    {
        if (!members.TryGetValue(key, out var member))
        {
            member = new T();
            members[key] = member;
        }

        return member;
    }

    /// <summary>A book's pages the changes touch.</summary>
    public sealed class Pages() : OrderedDictionary<string, Arrays>(StringComparer.Ordinal);

    /// <summary>A page's arrays the changes append to, each with its new entries.</summary>
    public sealed class Arrays() : OrderedDictionary<string, List<JsonObject>>(StringComparer.Ordinal);
}
