/*
 * Walks a whole book source and gathers its problems as messages in one shared list, so a single
 * run reports them together instead of stopping at the first. Check tests the book-wide settings,
 * then sends each page through CheckPage, which collects the page's picture labels before its
 * stanzas and actions are checked against them. The helpers return nothing and only append to the
 * list. BookSourceReader.ReadBook throws when the list is not empty, and later code such as
 * PageText.Of indexes texts by language and level without testing again.
 */
namespace Pageweaver.Forge.Content;

/// <summary>Finds what in a book source would make a broken book: missing texts, unknown pictures, bad actions.</summary>
internal static class BookSourceChecker
{
    /// <summary>Every problem of the source, each saying its page and place; empty when the book can be built.</summary>
    public static IReadOnlyList<string> Check(BookSource book, Func<string, bool> isArt)
    {
        var problems = new List<string>();
        // The length test is needed because Any is false for an empty name. Only ASCII counts:
        // "kitabu2" passes, while "My-Book" fails on its capitals and hyphen.
        if (book.Bundle.Length == 0 || book.Bundle.Any(ch => !char.IsAsciiLetterLower(ch) && !char.IsAsciiDigit(ch)))
            problems.Add($"bundle \"{book.Bundle}\" must be lower-case letters and digits.");
        if (book.FileName.Length == 0)
            problems.Add("fileName is missing.");
        if (book.Levels.Count == 0)
            problems.Add("no reading levels.");
        // Turning the number back into text rejects other spellings of it: "01" parses to 1, but
        // "1" differs from "01". The key must be exact because it serves as a dictionary key and
        // as part of file names.
        foreach (var level in book.Levels.Keys.Where(level => !int.TryParse(level, out var number) || number < 1 || number.ToString() != level))
            problems.Add($"reading level \"{level}\" is not a whole number from 1.");
        foreach (var language in BookLanguage.All)
        {
            if (!book.Title.ContainsKey(language.Code))
                problems.Add($"no {language.Name} title.");
        }
        CheckArt(problems, "cover background", book.Cover.Background, isArt);
        foreach (var picture in book.Cover.Pictures)
            CheckArt(problems, "cover picture", picture.Art, isArt);
        foreach (var (name, animation) in book.Animations)
        {
            if (animation.Frames.Count == 0)
                problems.Add($"animation {name} has no frames.");
            foreach (var frame in animation.Frames)
                CheckArt(problems, $"animation {name} frame", frame, isArt);
        }
        if (book.Pages.Count == 0)
            problems.Add("no pages.");
        // Pages are numbered from 0 here and in the messages, the same numbering a Navigation
        // target uses.
        for (var p = 0; p < book.Pages.Count; p++)
            CheckPage(problems, book, p, isArt);
        // The count test comes first because [^1] throws on an empty list.
        if (book.Pages.Count > 0 && book.Pages[^1].Script != "EndPage")
            problems.Add("the last page's script must be EndPage.");
        return problems;
    }

    /// <summary>
    /// Checks one page. The label set must be complete before stanzas and actions are looked at,
    /// since both may name any picture of the page.
    /// </summary>
    private static void CheckPage(List<string> problems, BookSource book, int p, Func<string, bool> isArt)
    {
        var page = book.Pages[p];
        var where = $"page {p}";
        if (!ActionKind.Scripts.Contains(page.Script))
            problems.Add($"{where}: script \"{page.Script}\" is not one of {string.Join(", ", ActionKind.Scripts)}.");
        var labels = new HashSet<string>();
        foreach (var picture in page.Pictures)
        {
            // An empty label never enters the set, so a link or action naming it counts as
            // unknown. Add returns false for a label already present, which is how duplicates are
            // found.
            if (picture.Label.Length == 0)
                problems.Add($"{where}: a picture has no label.");
            else if (!labels.Add(picture.Label))
                problems.Add($"{where}: two pictures are labelled \"{picture.Label}\".");
            CheckArt(problems, $"{where} picture {picture.Label}", picture.Art, isArt);
            foreach (var animation in picture.Animations.Where(name => !book.Animations.ContainsKey(name)))
                problems.Add($"{where} picture {picture.Label}: unknown animation \"{animation}\".");
        }
        foreach (var language in BookLanguage.All)
        {
            foreach (var level in book.Levels.Keys)
                CheckStanzas(problems, page, labels, language, level, $"{where} ({language.Code}, level {level})");
        }
        for (var a = 0; a < page.Actions.Count; a++)
            CheckAction(problems, book, page, page.Actions[a], labels, $"{where} action {a}");
    }

    private static void CheckStanzas(List<string> problems, PageSource page, HashSet<string> labels,
        BookLanguage language, string level, string where)
    {
        // The lookups run from left to right and stop at the first failure, so a missing language,
        // a missing level and an empty list all give the same single problem.
        if (!page.Text.TryGetValue(language.Code, out var levels) || !levels.TryGetValue(level, out var stanzas) || stanzas.Count == 0)
        {
            problems.Add($"{where}: no stanzas.");
            return;
        }
        foreach (var stanza in stanzas)
        {
            // The two null tests differ only when exactly one coordinate is given; both or neither
            // is accepted.
            if ((stanza.X is null) != (stanza.Y is null))
                problems.Add($"{where}: a stanza with its own place needs both x and y: \"{stanza.Text}\".");
            try
            {
                // Parse reads the whole stanza before returning, so malformed markup gives one
                // problem and none of its words are checked. The catch sits inside the loop, so
                // the next stanza is still read.
                foreach (var word in StanzaMarkup.Parse(stanza.Text))
                {
                    if (word.Spoken.Length == 0 || word.Spoken.StartsWith('-'))
                        problems.Add($"{where}: \"{word.Text}\" has nothing to say.");
                    if (word.Picture is not null && !labels.Contains(word.Picture))
                        problems.Add($"{where}: \"{word.Text}\" is linked to unknown picture \"{word.Picture}\".");
                    // An action without "on" in the source qualifies, because its prompts default
                    // to both Click and PairedClick.
                    if (word.Picture is not null && !page.Actions.Any(action => action.Picture == word.Picture && action.On.Contains("PairedClick")))
                        problems.Add($"{where}: \"{word.Text}\" is linked to \"{word.Picture}\", which has no PairedClick action.");
                }
            }
            catch (ContentException ex)
            {
                problems.Add($"{where}: {ex.Message}");
            }
        }
    }

    private static void CheckAction(List<string> problems, BookSource book, PageSource page, ActionSource action,
        HashSet<string> labels, string where)
    {
        if (!labels.Contains(action.Picture))
            problems.Add($"{where}: unknown picture \"{action.Picture}\".");
        if (!ActionKind.TriggerTypes.ContainsKey(action.Kind))
            problems.Add($"{where}: kind \"{action.Kind}\" is not one of {string.Join(", ", ActionKind.TriggerTypes.Keys)}.");
        foreach (var prompt in action.On.Where(prompt => !ActionKind.Prompts.ContainsKey(prompt)))
            problems.Add($"{where}: prompt \"{prompt}\" is not Click or PairedClick.");
        foreach (var other in action.PairedPictures.Where(label => !labels.Contains(label)))
            problems.Add($"{where}: unknown paired picture \"{other}\".");
        // At most one case runs per action. A kind outside the table matches none and has already
        // been reported above.
        switch (action.Kind)
        {
            // With 3 pages, targets 1 and 2 pass, while a missing page, 0 and 3 are reported.
            case "Navigation" when action.Page is not { } target || target <= 0 || target >= book.Pages.Count:
                problems.Add($"{where}: a Navigation needs a page from 1 to {book.Pages.Count - 1}.");
                break;
            case "Animation" when action.Animation is null || !book.Animations.ContainsKey(action.Animation):
                problems.Add($"{where}: an Animation needs one of the book's animations.");
                break;
            // Reached only when the case above did not match, so the animation name is not null
            // here. An unknown picture yields null and skips this case, having been reported
            // already.
            case "Animation" when page.Pictures.FirstOrDefault(p => p.Label == action.Picture) is { } picture
                                  && !picture.Animations.Contains(action.Animation!):
                problems.Add($"{where}: picture \"{action.Picture}\" does not hold animation \"{action.Animation}\".");
                break;
            case "Move" or "Rotate" or "Scale" when action.By is null:
                problems.Add($"{where}: a {action.Kind} needs \"by\".");
                break;
        }
    }

    /// <summary>
    /// The caller's isArt decides which names exist. A name left out of the source arrives as an
    /// empty string and is put to the same test.
    /// </summary>
    private static void CheckArt(List<string> problems, string what, string art, Func<string, bool> isArt)
    {
        if (!isArt(art))
            problems.Add($"{what}: unknown picture \"{art}\".");
    }
}
