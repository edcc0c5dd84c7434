namespace Pageweaver.Analytics;

/// <summary>One table or view of the server layout.</summary>
/// <param name="Name">The table's or view's name.</param>
/// <param name="IsView">True for a view.</param>
/// <param name="Comment">What it holds, as the server's comment says it.</param>
/// <param name="Columns">Its columns in order.</param>
public sealed record ServerObject(string Name, bool IsView, string Comment, ServerColumn[] Columns);
