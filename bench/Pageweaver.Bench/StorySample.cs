/*
 * Builds story documents from counts and indexes alone, with no randomness, so equal arguments
 * give equal content. Text and OnePage both fill their pages through Page and differ in how
 * pictures are named: Text makes names up from page and graphic numbers, while OnePage cycles
 * through the caller's list. IdenticalTriggers writes its page out itself, because Page varies
 * triggers by index. Text returns serialised JSON; the other two return the object graph.
 */
using System.Text.Json;
using Pageweaver.Performance;
using Pageweaver.StoryDocument;

namespace Pageweaver.Bench;

/// <summary>Builds synthetic story documents: pages of graphics, stanzas, word timings and triggers.</summary>
public static class StorySample
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so values held in fields
    /// would otherwise be missing from the text. Sharing one instance lets the serialiser reuse its
    /// cached type metadata between calls.
    /// </summary>
    private static readonly JsonSerializerOptions Written = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The text of a document of <paramref name="pageCount"/> pages, each of 6 graphics, 24 words in 3 stanzas and 4 triggers.</summary>
    public static string Text(int pageCount)
    {
        // Picture names carry both page and graphic number, so none repeats: two pages give
        // picture_0_0 to picture_1_5, twelve names. A count of zero gives no pages, and a negative
        // one makes Enumerable.Range throw.
        var story = new StoryBookJson
        {
            id = 12,
            fontColor = "#000000",
            textStartPositionY = 360.5f,
            textFontSize = 72,
            language = "Swahili",
            pages = [.. Enumerable.Range(0, pageCount).Select(number => Page(number, 6, 24, 4, g => $"picture_{number}_{g}"))],
        };
        return JsonSerializer.Serialize(story, Written);
    }

    /// <summary>
    /// A one-page document of <paramref name="graphics"/> graphics showing the pictures <paramref name="pictureNames"/>
    /// in turn, <paramref name="words"/> words in stanzas of 8 and <paramref name="triggers"/> triggers.
    /// </summary>
    public static StoryBookJson OnePage(int graphics, int words, int triggers, IReadOnlyList<string> pictureNames) => new()
    {
        id = 99,
        fontColor = "#000000",
        textStartPositionY = 360.5f,
        textFontSize = 72,
        language = "English",
        pages = [Page(0, graphics, words, triggers, g => pictureNames[g % pictureNames.Count])],
    };

    /// <summary>
    /// A one-page document of three graphics showing <paramref name="pictureNames"/>, the six words "a" to "f" and
    /// <paramref name="triggers"/> identical triggers: the same move of graphic 1 under Click and PairedClick, set off by
    /// word 0, which the graphic's tap plays back.
    /// </summary>
    public static StoryBookJson IdenticalTriggers(int triggers, IReadOnlyList<string> pictureNames) => new()
    {
        id = 98,
        fontColor = "#000000",
        textStartPositionY = 360.5f,
        textFontSize = 72,
        language = "English",
        pages =
        [
            new PageClass
            {
                // The three graphics stand at x -3, 0 and 3, and must include id 1, which every
                // trigger moves. Fewer than three picture names are reused in turn, but an empty
                // list throws on the remainder by zero. Each trigger is a separate object with
                // equal content.
                pageNumber = 0,
                script = "GSManager",
                audioFile = "page0_narration",
                gameObjects = [.. Enumerable.Range(0, 3).Select(g => new GameObjectClass
                {
                    id = g,
                    posX = g * 3f - 3f,
                    posY = -1.5f,
                    scaleX = 0.8f,
                    scaleY = 0.8f,
                    imageName = pictureNames[g % pictureNames.Count],
                    label = $"thing{g}",
                    destroyOnCollision = "NIL",
                })],
                texts = [new TextClass { id = 0, text = "a b c d e f" }],
                timestamps = [.. Enumerable.Range(0, 6).Select(w => new TimeStampClass { start = w * 420, wordIdx = w, audio = $"word{w}", end = w * 420 + 380, starWord = "No" })],
                triggers = [.. Enumerable.Range(0, triggers).Select(_ => new TriggerClass
                {
                    type = TriggerType.Move,
                    prompts = [PromptType.Click, PromptType.PairedClick],
                    invokers = [new PerformanceInvoker { invokerType = TriggerInvokerType.Text, invokerID = 0, symmetricallyPaired = true }],
                    sceneObjectId = 1,
                    Params = "{\"duration\":1.5,\"EndValues\":{\"x\":1,\"y\":2,\"z\":0}}",
                })],
            },
        ],
    };

    /// <summary>
    /// Calls pictureName once per graphic, with indexes from 0, so the caller alone decides whether
    /// pictures repeat. Zero counts give empty lists; negative ones throw in Enumerable.Range.
    /// Pages 9, 19 and so on get the EndPage script.
    /// </summary>
    private static PageClass Page(int number, int graphicCount, int wordCount, int triggerCount, Func<int, string> pictureName)
    {
        // Stanzas and timings both come from this array, so wordIdx counts across the page, not
        // within a stanza. Word 9 is the second word of stanza 1 and runs from 3780 to 4160.
        // Twenty words would make stanzas of 8, 8 and 4.
        var words = Enumerable.Range(0, wordCount).Select(w => $"neno{w}").ToArray();
        // Type and Params test the same t % 4 == 3 and must change together, since only navigation
        // carries a page number. With 24 words and 6 graphics, trigger 13 is a move set off by
        // word 2 (26 % 24) and by graphic 1 (13 % 6), which is also its target. Math.Max(1, ...)
        // keeps the remainders defined when a count is zero.
        return new PageClass
        {
            pageNumber = number,
            script = number % 10 == 9 ? "EndPage" : "GSManager",
            audioFile = $"page{number}_narration",
            gameObjects = [.. Enumerable.Range(0, graphicCount).Select(g => new GameObjectClass
            {
                id = g,
                tag = g == 0 ? "background" : "",
                posX = g * 1.25f - 3f,
                posY = -1.5f + g * 0.3f,
                scaleX = 0.8f,
                scaleY = 0.8f,
                rotZ = g * 15f,
                orderInLayer = g,
                imageName = pictureName(g),
                label = $"kitu{g}",
                destroyOnCollision = "NIL",
                draggable = g % 3 == 0,
                Animations = g % 2 == 0 ? [$"anim_{g}_idle", $"anim_{g}_dance"] : [],
            })],
            texts = [.. words.Chunk(8).Select((stanza, s) => new TextClass { id = s, text = string.Join(' ', stanza) })],
            timestamps = [.. words.Select((word, w) => new TimeStampClass
            {
                start = w * 420,
                wordIdx = w,
                audio = $"{word}_{number}",
                end = w * 420 + 380,
                starWord = w % 7 == 0 ? "Yes" : "No",
            })],
            triggers = [.. Enumerable.Range(0, triggerCount).Select(t => new TriggerClass
            {
                type = t % 4 == 3 ? TriggerType.Navigation : TriggerType.Move,
                prompts = [PromptType.Click, PromptType.PairedClick],
                invokers = [new PerformanceInvoker { invokerType = TriggerInvokerType.Text, invokerID = t * 2 % Math.Max(1, wordCount), symmetricallyPaired = true }, new PerformanceInvoker { invokerType = TriggerInvokerType.Actor, invokerID = t % Math.Max(1, graphicCount) }],
                sceneObjectId = t % Math.Max(1, graphicCount),
                Params = t % 4 == 3
                    ? "{\"pageNumber\":" + (number + 1) + ",\"AllowInterrupt\":true}"
                    : "{\"duration\":1.5,\"YoYo\":true,\"EndValues\":{\"x\":1,\"y\":2,\"z\":0}}",
            })],
        };
    }
}
