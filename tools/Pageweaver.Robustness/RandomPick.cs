namespace Pageweaver.Robustness;

/// <summary>Choices made by a case's random numbers.</summary>
internal static class RandomPick
{
    /// <summary>One of <paramref name="items"/>, chosen by the next number of <paramref name="random"/>.</summary>
    public static T Pick<T>(this Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];
}
