/*
 * Checks one page of a story document against its bundle and adds what it finds to a problem list
 * shared by the whole validation. BundleValidator makes one checker per page and calls Check,
 * which goes through the script, graphics, depths, stanzas, sound clips, timestamps and triggers
 * in that order. The word count from the stanzas is handed on to the timestamp and trigger checks.
 * Names of templates and sprite animations are only collected here, in sets shared by all pages,
 * and BundleValidator checks their contents afterwards.
 */
using Pageweaver.Performance;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Json;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Validation;

/// <summary>The checks of one page of a story document.</summary>
/// <param name="bundle">The bundle the document is in.</param>
/// <param name="document">The document's asset name.</param>
/// <param name="number">The page's index.</param>
/// <param name="pages">All pages of the document.</param>
/// <param name="problems">Where problems are added.</param>
/// <param name="templates">Collects the template names the page uses, checked once per bundle.</param>
/// <param name="animations">Collects the sprite animations the page uses, checked once per bundle.</param>
/// <param name="font">The bundle's MainFont, which the words are drawn in (with the fallback font), or null when it cannot be read.</param>
internal sealed class PageChecker(
    BundleContents bundle,
    string document,
    int number,
    PageClass[] pages,
    List<ValidationProblem> problems,
    SortedSet<string> templates,
    SortedSet<string> animations,
    FontAsset? font)
{
    /// <summary>
    /// The index starts at 0 and must lie within pages; the messages show this same number, so the
    /// first page is reported as page 0.
    /// </summary>
    private readonly PageClass page = pages[number];

    /// <summary>Runs every check of the page.</summary>
    public void Check()
    {
        if (SceneManagerRegistry.Resolve(page.script) is null)
            Add("", $"script \"{page.script}\" is not a scene manager of the reader.");
        // A page without a list of graphics is treated as having none, so each trigger on it is
        // then reported for naming no graphic.
        var graphics = page.gameObjects ?? [];
        for (var g = 0; g < graphics.Length; g++)
            CheckGraphic(graphics[g], g);
        CheckEqualDepths(graphics);
        // Has to run before the timestamps and triggers are checked, because both measure against
        // the number of words it returns.
        var words = CheckStanzas();
        // An empty name means the page has no clip of its own and is no problem.
        if (page.audioFile.Length > 0 && !bundle.Has(page.audioFile, "audio"))
            Add("", $"the page clip \"{page.audioFile}\" is missing.");
        CheckTimestamps(words);
        var triggers = page.triggers ?? [];
        for (var t = 0; t < triggers.Length; t++)
            CheckTrigger(triggers[t], t, graphics, words);
    }

    /// <summary>
    /// One imageName must name both a template and a sprite in the bundle. The two are looked up
    /// separately, so a name found as neither gives two problems.
    /// </summary>
    private void CheckGraphic(GameObjectClass graphic, int g)
    {
        var place = $"graphic {g} \"{graphic.label}\"";
        if (graphic.imageName.Length == 0)
            Add(place, "imageName is empty, so the graphic is an empty object.");
        else
        {
            // Only templates the bundle has are collected for the later check; a missing one is
            // reported here for each graphic that uses it.
            if (bundle.Has(graphic.imageName, "template"))
                templates.Add(graphic.imageName);
            else
                Add(place, $"the template \"{graphic.imageName}\" is missing.");
            // A sprite that is listed but refused by the engine loads as null and adds nothing
            // here: its message is kept in the bundle's EngineMessages, which BundleValidator
            // reports at the end.
            if (!bundle.Has(graphic.imageName, "sprite"))
                Add(place, $"the sprite \"{graphic.imageName}\" is missing.");
            else if (bundle.Load<Sprite>(graphic.imageName) is { } sprite)
                CheckButtonCover(graphic, sprite, place);
        }
        // Runs for a graphic with an empty imageName too, as the animations are named apart from
        // the image.
        foreach (var animation in graphic.Animations ?? [])
        {
            if (bundle.Has(animation, "spriteAnimation"))
                animations.Add(animation);
            else
                Add(place, $"the sprite animation \"{animation}\" is missing.");
        }
    }

    private void CheckButtonCover(GameObjectClass graphic, Sprite sprite, string place)
    {
        // Only buttons above ButtonCover.MostCoveredShare come back, and each gives its own
        // warning. The share is a fraction: 0.126 is shown as 13%.
        foreach (var (button, share) in ButtonCover.Covering(graphic, sprite))
        {
            problems.Add(new(Where(place),
                $"the button \"{button.Name}\" covers {share * 100:0}% of it, and a press there reaches the button, not the picture.",
                Warning: true));
        }
    }

    private void CheckEqualDepths(GameObjectClass[] graphics)
    {
        // A graphic without a sprite in the bundle is passed on as null and left out of the pairs,
        // as CheckGraphic has already reported it.
        var pairs = EqualDepthOverlap.Pairs(graphics, g => g.imageName.Length > 0 && bundle.Has(g.imageName, "sprite") ? bundle.Load<Sprite>(g.imageName) : null);
        // The second of a pair is the one drawn on top. If graphics 1 and 3 overlap with
        // orderInLayer 5 and 2, the pair is (3, 1): the warning stands at graphic 3 and says that
        // graphic 1 takes the press.
        foreach (var (under, over) in pairs)
        {
            problems.Add(new(Where($"graphic {under} \"{graphics[under].label}\""),
                $"it overlaps graphic {over} \"{graphics[over].label}\" at the same depth (posZ {graphics[over].posZ}); a press where they overlap goes to \"{graphics[over].label}\", drawn on top. Give them different depths if the other should take it.",
                Warning: true));
        }
    }

    /// <summary>
    /// Returns the number of words on the page over all stanzas, counting empty words too, because
    /// timestamps and word invokers are checked against that number.
    /// </summary>
    private int CheckStanzas()
    {
        var texts = page.texts ?? [];
        var words = 0;
        for (var s = 0; s < texts.Length; s++)
        {
            var text = texts[s].text ?? "";
            // Empty parts are kept on purpose: "the  cat" with two spaces counts as three words,
            // and a null or empty stanza as one.
            var split = text.Split(' ');
            words += split.Length;
            // At most one of the two messages is given per stanza; the second is reached only when
            // no two spaces stand together, as in " cat".
            if (text.Contains("  ", StringComparison.Ordinal))
                Add($"stanza {s}", $"two spaces in a row make an empty word: \"{text}\".");
            else if (split.Any(word => word.Length == 0))
                Add($"stanza {s}", $"a space at an end of the stanza makes an empty word: \"{text}\".");
            // Without a readable font the glyphs cannot be judged, so that check is skipped while
            // the words are still counted.
            if (font is not null)
                CheckGlyphs(split, s);
        }
        return words;
    }

    private void CheckTimestamps(int words)
    {
        // A missing list ends the check, but an empty one goes on and is reported as 0 timestamps
        // if the page has words.
        if (page.timestamps is not { } timestamps)
        {
            Add("", "the page has no timestamps.");
            return;
        }
        // A wrong count does not end the check: the timestamps that are there are still looked at
        // one by one.
        if (timestamps.Length != words)
            Add("", $"{timestamps.Length} timestamps for {words} words.");
        for (var w = 0; w < timestamps.Length; w++)
        {
            var timestamp = timestamps[w];
            if (timestamp.audio.Length > 0 && !bundle.Has(timestamp.audio, "audio"))
                Add($"timestamp {w}", $"the word clip \"{timestamp.audio}\" is missing.");
            // Catches "yes" or "YES", which differ from the exact word only in case; other values
            // pass without a message.
            if (timestamp.starWord != "Yes" && string.Equals(timestamp.starWord, "Yes", StringComparison.OrdinalIgnoreCase))
                Add($"timestamp {w}", $"starWord \"{timestamp.starWord}\" is not \"Yes\": the reader compares it exactly, so this is no star word.");
            // A word that ends at the moment it starts is accepted.
            if (timestamp.end < timestamp.start)
                Add($"timestamp {w}", $"the word ends ({timestamp.end} ms) before it starts ({timestamp.start} ms).");
        }
    }

    private void CheckTrigger(TriggerClass trigger, int t, GameObjectClass[] graphics, int words)
    {
        var place = $"trigger {t}";
        // sceneObjectId is an index into the page's graphics: with 3 graphics, 0 to 2 are valid.
        // The invokers are checked even if it is not, but the checks of prompts and Params need a
        // valid one.
        var performer = trigger.sceneObjectId >= 0 && trigger.sceneObjectId < graphics.Length;
        if (!performer)
            Add(place, $"sceneObjectId {trigger.sceneObjectId} names no graphic (the page has {graphics.Length}), so the reader builds nothing for it.");
        foreach (var invoker in trigger.invokers ?? [])
        {
            // Words are numbered through the whole page, not per stanza: stanzas of 4 and 3 words
            // allow 0 to 6. Every invoker type other than Text is checked against the graphics.
            var (count, what) = invoker.invokerType == TriggerInvokerType.Text ? (words, "word") : (graphics.Length, "graphic");
            if (invoker.invokerID < 0 || invoker.invokerID >= count)
                Add(place, $"invoker {invoker.invokerID} names no {what} (the page has {count}).");
        }
        // The reader reads Params only for a trigger that builds something on a graphic of the page, with a prompt
        // (a page turn without one), so those are the only ones it skips for Params it cannot read.
        if (LoadAssetFromJSON.GetParamsType(trigger.type) is not { } recordType || !performer)
            return;
        if (trigger.type != TriggerType.Navigation && trigger.prompts is not { Length: > 0 })
        {
            Add(place, $"the {trigger.type} has no prompts, so the reader builds nothing for it.");
            return;
        }
        PerformanceParams? parameters;
        try
        {
            parameters = LoadAssetFromJSON.ReadParams(trigger.type, trigger.Params);
        }
        catch (RecordFormatException ex)
        {
            Add(place, $"Params cannot be read as {recordType.Name}, so the reader skips the trigger: {ex.Message}");
            return;
        }
        switch (parameters)
        {
            case null:
                Add(place, string.IsNullOrWhiteSpace(trigger.Params)
                    ? "Params is empty, so the reader skips the trigger and builds nothing."
                    : "Params is null, so the reader skips the trigger and builds nothing.");
                break;
            // Page 0 has a case of its own because it is a valid index and would pass the range
            // check below. In a book of 12 pages, 1 to 11 pass both.
            case NavigationParams { pageNumber: 0 }:
                Add(place, "the Navigation goes to page 0, which means no page: it never runs.");
                break;
            case NavigationParams navigation when navigation.pageNumber < 0 || navigation.pageNumber >= pages.Length:
                Add(place, $"the Navigation goes to page {navigation.pageNumber}, which does not exist (the book has {pages.Length} pages).");
                break;
            // sceneObjectId can be used as an index here because triggers without a valid graphic
            // have returned above. A null AnimationName is looked up as an empty name.
            case SpriteAnimationParams animation when !(graphics[trigger.sceneObjectId].Animations ?? []).Contains(animation.AnimationName ?? ""):
                Add(place, $"the animation \"{animation.AnimationName ?? ""}\" is not among the Animations of graphic {trigger.sceneObjectId}.");
                break;
        }
    }

    private void CheckGlyphs(IEnumerable<string> words, int stanza)
    {
        // A word repeated in a stanza is reported once there, but again for another stanza. The
        // caller must have made sure that font is not null.
        foreach (var word in words.Distinct(StringComparer.Ordinal))
        {
            if (GlyphCoverage.Nowhere(font!, word) is { Count: > 0 } missing)
                Add($"stanza {stanza}", $"the word \"{word}\" has {GlyphCoverage.Describe(missing)}, which neither the book's font nor the fallback font draws; the reader shows an empty box.");
        }
    }

    /// <summary>
    /// Adds a problem without the warning flag; the button and overlap checks build theirs directly
    /// to set it.
    /// </summary>
    private void Add(string place, string message) => problems.Add(new(Where(place), message));

    /// <summary>
    /// Gives for example "tale.json page 0, trigger 2"; an empty place stands for the page as a
    /// whole and leaves out the part from the comma on.
    /// </summary>
    private string Where(string place) => $"{document} page {number}" + (place.Length > 0 ? $", {place}" : "");
}
