using System.Globalization;
using System.Text.RegularExpressions;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// The shelf level a story goes under: the one asked for on the command line, else the source's own level (the
/// African Storybook grades 1 to 5; its 1 and 2 are the shelf's 1 and 2, its 3 to 5 the shelf's 3), else one estimated
/// from the text: how many words a page holds, how long its sentences and words are.
/// </summary>
internal static partial class StoryLevel
{
    /// <summary>The highest level the source grades with.</summary>
    public const int HighestSourceLevel = 5;

    /// <summary>The shelf level of a source level, or null when the source level is outside 1 to 5.</summary>
    public static int? FromSource(int sourceLevel) => sourceLevel switch
    {
        1 or 2 => sourceLevel,
        >= 3 and <= HighestSourceLevel => 3,
        _ => null,
    };

    /// <summary>
    /// The story's shelf level and a plain sentence saying where it came from, for the report. A source level that is
    /// not a whole number from 1 to 5 is said and passed over for the estimate.
    /// </summary>
    /// <param name="asked">The level given on the command line, which wins.</param>
    /// <param name="texts">The story's texts; the first one naming a level gives the source's level, and the estimate reads English where there is English.</param>
    public static (int Level, string Said) Choose(int? asked, IReadOnlyList<StoryText> texts)
    {
        if (asked is { } forced)
            return (forced, $"level {forced}, as asked with --level");
        var problem = "";
        if (texts.FirstOrDefault(text => text.Level is not null) is { Level: { } written } source)
        {
            if (int.TryParse(written, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && FromSource(number) is { } level)
                return (level, $"level {level}, from the source's level {number}");
            problem = $"the source's level \"{written}\" ({source.Language}) is not one of 1 to {HighestSourceLevel}, so ";
        }
        var measured = texts.FirstOrDefault(text => text.Language == "en") ?? texts[0];
        var (estimate, why) = Estimate(measured);
        return (estimate, $"level {estimate}, {problem}estimated from the {measured.Language} text ({why})");
    }

    /// <summary>A level estimated from a text, with the figures it was estimated from.</summary>
    public static (int Level, string Figures) Estimate(StoryText text)
    {
        var paragraphs = text.Pages.SelectMany(page => page).ToList();
        var words = paragraphs.SelectMany(paragraph => Word().Matches(paragraph).Select(match => match.Value)).ToList();
        var sentences = paragraphs.Sum(paragraph => SentenceEnd().Split(paragraph).Count(sentence => Word().IsMatch(sentence)));
        var pages = Math.Max(1, text.Pages.Count);
        var perPage = words.Count / (double)pages;
        var perSentence = words.Count / (double)Math.Max(1, sentences);
        var letters = words.Count == 0 ? 0 : words.Average(word => word.Length);
        // Swahili's words are longer than English ones for the same reader: its limit is set apart.
        var longWord = text.Language == "sw" ? 6.0 : 4.6;
        var level = (perPage, perSentence, letters, words.Count) switch
        {
            _ when perPage <= 10 && perSentence <= 7 && words.Count <= 60 => 1,
            _ when perPage <= 25 && perSentence <= 10 && letters <= longWord => 2,
            _ => 3,
        };
        return (level, string.Create(CultureInfo.InvariantCulture,
            $"{words.Count} words, {perPage:0.#} a page, {perSentence:0.#} a sentence, {letters:0.#} letters a word"));
    }

    [GeneratedRegex(@"[\p{L}\p{N}][\p{L}\p{N}'’\-]*")]
    private static partial Regex Word();

    [GeneratedRegex(@"[.!?]+")]
    private static partial Regex SentenceEnd();
}
