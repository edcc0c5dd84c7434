namespace Pageweaver.Analytics;

/// <summary>One column of the server layout.</summary>
/// <param name="Name">The column's name.</param>
/// <param name="Type">The column's type as the server names it (a table's column); null for a view's.</param>
/// <param name="Comment">What the column holds, as the server's comment says it.</param>
public sealed record ServerColumn(string Name, string? Type, string Comment);
