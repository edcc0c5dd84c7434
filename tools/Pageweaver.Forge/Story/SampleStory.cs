using Pageweaver.Forge.Content;
using Pageweaver.Performance;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Story;

/// <summary>Builds the record tree of a sample library book for one language and level from its source and narration.</summary>
internal static class SampleStory
{
    /// <summary>The depth a picture stands at: its own, or 1 - order / 10 so pictures drawn on top are picked first.</summary>
    public static float DepthOf(PictureSource picture) => picture.Z ?? MathF.Round(1f - picture.Order / 10f, 3);

    /// <summary>The book's story document as records.</summary>
    /// <param name="book">The checked book source.</param>
    /// <param name="language">The document's language.</param>
    /// <param name="level">The document's reading level key.</param>
    /// <param name="narration">Each page's narration, in page order.</param>
    public static StoryBookJson Build(BookSource book, BookLanguage language, string level, IReadOnlyList<NarratedPage> narration)
    {
        var settings = book.Levels[level];
        return new StoryBookJson
        {
            id = book.Id,
            fontColor = "#000000",
            textStartPositionY = settings.TextStartY,
            textFontSize = settings.FontSize,
            backgroundColor = "#FFFFFF",
            arrowColor = "#000000",
            fontFamily = "Andika",
            language = language.Name,
            pages = book.Pages.Select((page, p) => Page(page, p, PageText.Of(page, language, level), narration[p])).ToArray(),
        };
    }

    private static PageClass Page(PageSource page, int number, PageText text, NarratedPage narration)
    {
        var words = text.Words.ToList();
        return new PageClass
        {
            pageNumber = number,
            script = page.Script,
            gameObjects = page.Pictures.Select(Graphic).ToArray(),
            texts = text.Stanzas.Select((stanza, s) => new TextClass
            {
                id = s,
                text = StanzaMarkup.Plain(stanza.Words),
                customPosition = stanza.Source.X is not null,
                x = stanza.Source.X ?? 0,
                y = stanza.Source.Y ?? 0,
            }).ToArray(),
            audioFile = narration.AudioFile,
            timestamps = words.Select((word, w) => new TimeStampClass
            {
                start = narration.Words[w].Start,
                wordIdx = w,
                audio = narration.Words[w].Clip,
                end = narration.Words[w].End,
                starWord = word.Star ? StoryDocumentWriter.StarWord : "No",
            }).ToArray(),
            triggers = page.Actions.Select(action => Trigger(page, action, words)).ToArray(),
        };
    }

    private static GameObjectClass Graphic(PictureSource picture, int number) => new()
    {
        id = number,
        tag = picture.Tag,
        posX = picture.X,
        posY = picture.Y,
        posZ = DepthOf(picture),
        scaleX = picture.ScaleX ?? picture.Scale,
        scaleY = picture.ScaleY ?? picture.Scale,
        rotZ = picture.Rotation,
        orderInLayer = picture.Order,
        imageName = picture.Art,
        label = picture.Label,
        destroyOnCollision = picture.CollidesWith ?? "NIL",
        draggable = picture.Draggable,
        Animations = [.. picture.Animations],
    };

    private static TriggerClass Trigger(PageSource page, ActionSource action, List<MarkedWord> words)
    {
        var graphic = page.Pictures.FindIndex(picture => picture.Label == action.Picture);
        // A two-way link pairs the picture back to the word once, on the picture's first PairedClick action;
        // repeating it on every action would make one tap of the picture play the word several times.
        var pairsBack = ReferenceEquals(page.Actions.FirstOrDefault(other => other.Picture == action.Picture && other.On.Contains("PairedClick")), action);
        var invokers = new List<PerformanceInvoker>();
        for (var w = 0; w < words.Count; w++)
        {
            if (words[w].Picture == action.Picture)
                invokers.Add(new PerformanceInvoker { invokerType = TriggerInvokerType.Text, invokerID = w, symmetricallyPaired = pairsBack && words[w].Both });
        }
        foreach (var label in action.PairedPictures)
            invokers.Add(new PerformanceInvoker { invokerType = TriggerInvokerType.Actor, invokerID = page.Pictures.FindIndex(picture => picture.Label == label) });
        return new TriggerClass
        {
            type = (TriggerType)ActionKind.TriggerTypes[action.Kind],
            prompts = action.On.Select(prompt => (PromptType)ActionKind.Prompts[prompt]).ToArray(),
            invokers = [.. invokers],
            sceneObjectId = graphic,
            Params = TriggerParams.For(action, page.Pictures[graphic]),
        };
    }
}
