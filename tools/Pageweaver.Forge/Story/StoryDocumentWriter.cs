using System.Text;
using System.Text.Json;
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Story;

/// <summary>
/// Writes a book's story document for one language and level from its source and narration, with the
/// reader's exact field names and integer enumerations.
/// </summary>
internal static class StoryDocumentWriter
{
    /// <summary>"Yes" marks a star word; the reader compares it exactly.</summary>
    public const string StarWord = "Yes";

    /// <summary>The depth a picture stands at: its own, or 1 - order / 10 so pictures drawn on top are picked first.</summary>
    public static float DepthOf(PictureSource picture) => picture.Z ?? MathF.Round(1f - picture.Order / 10f, 3);

    /// <summary>The story document as indented JSON text.</summary>
    /// <param name="book">The checked book source.</param>
    /// <param name="language">The document's language.</param>
    /// <param name="level">The document's reading level key.</param>
    /// <param name="narration">Each page's narration, in page order.</param>
    public static string Write(BookSource book, BookLanguage language, string level, IReadOnlyList<NarratedPage> narration)
    {
        var settings = book.Levels[level];
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("id", book.Id);
            json.WriteString("fontColor", "#000000");
            json.WriteNumber("textStartPositionX", 0);
            json.WriteNumber("textStartPositionY", settings.TextStartY);
            json.WriteNumber("textFontSize", settings.FontSize);
            json.WriteString("storyImageFile", "");
            json.WriteString("backgroundColor", "#FFFFFF");
            json.WriteString("arrowColor", "#000000");
            json.WriteString("fontFamily", "Andika");
            json.WriteString("language", language.Name);
            json.WriteStartArray("pages");
            for (var p = 0; p < book.Pages.Count; p++)
                WritePage(json, book.Pages[p], p, PageText.Of(book.Pages[p], language, level), narration[p]);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WritePage(Utf8JsonWriter json, PageSource page, int number, PageText text, NarratedPage narration)
    {
        json.WriteStartObject();
        json.WriteNumber("pageNumber", number);
        json.WriteString("script", page.Script);
        json.WriteStartArray("gameObjects");
        for (var g = 0; g < page.Pictures.Count; g++)
            WriteGraphic(json, page.Pictures[g], g);
        json.WriteEndArray();
        json.WriteStartArray("texts");
        for (var s = 0; s < text.Stanzas.Count; s++)
        {
            var (source, stanzaWords) = text.Stanzas[s];
            json.WriteStartObject();
            json.WriteNumber("id", s);
            json.WriteString("text", StanzaMarkup.Plain(stanzaWords));
            json.WriteBoolean("customPosition", source.X is not null);
            json.WriteNumber("x", source.X ?? 0);
            json.WriteNumber("y", source.Y ?? 0);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteString("audioFile", narration.AudioFile);
        json.WriteStartArray("timestamps");
        var words = text.Words.ToList();
        for (var w = 0; w < words.Count; w++)
        {
            var timing = narration.Words[w];
            json.WriteStartObject();
            json.WriteNumber("start", timing.Start);
            json.WriteNumber("wordIdx", w);
            json.WriteString("audio", timing.Clip);
            json.WriteNumber("end", timing.End);
            json.WriteString("starWord", words[w].Star ? StarWord : "No");
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("triggers");
        foreach (var action in page.Actions)
            WriteTrigger(json, page, action, words);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteGraphic(Utf8JsonWriter json, PictureSource picture, int number)
    {
        json.WriteStartObject();
        json.WriteNumber("id", number);
        json.WriteString("tag", picture.Tag);
        json.WriteNumber("posX", picture.X);
        json.WriteNumber("posY", picture.Y);
        json.WriteNumber("posZ", DepthOf(picture));
        json.WriteNumber("scaleX", picture.ScaleX ?? picture.Scale);
        json.WriteNumber("scaleY", picture.ScaleY ?? picture.Scale);
        json.WriteNumber("rotX", 0);
        json.WriteNumber("rotY", 0);
        json.WriteNumber("rotZ", picture.Rotation);
        json.WriteNumber("orderInLayer", picture.Order);
        json.WriteString("imageName", picture.Art);
        json.WriteBoolean("inText", false);
        json.WriteString("label", picture.Label);
        json.WriteString("destroyOnCollision", picture.CollidesWith ?? "NIL");
        json.WriteBoolean("draggable", picture.Draggable);
        json.WriteStartArray("Animations");
        foreach (var animation in picture.Animations)
            json.WriteStringValue(animation);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteTrigger(Utf8JsonWriter json, PageSource page, ActionSource action, List<MarkedWord> words)
    {
        var graphic = page.Pictures.FindIndex(picture => picture.Label == action.Picture);
        // A two-way link pairs the picture back to the word once, on the picture's first PairedClick action;
        // repeating it on every action would make one tap of the picture play the word several times.
        var pairsBack = ReferenceEquals(page.Actions.FirstOrDefault(other => other.Picture == action.Picture && other.On.Contains("PairedClick")), action);
        json.WriteStartObject();
        json.WriteNumber("stanzaID", 0);
        json.WriteNumber("type", ActionKind.TriggerTypes[action.Kind]);
        json.WriteStartArray("prompts");
        foreach (var prompt in action.On)
            json.WriteNumberValue(ActionKind.Prompts[prompt]);
        json.WriteEndArray();
        json.WriteStartArray("invokers");
        for (var w = 0; w < words.Count; w++)
        {
            if (words[w].Picture != action.Picture)
                continue;
            WriteInvoker(json, 0, w, pairsBack && words[w].Both);
        }
        foreach (var label in action.PairedPictures)
            WriteInvoker(json, 1, page.Pictures.FindIndex(picture => picture.Label == label), false);
        json.WriteEndArray();
        json.WriteNumber("timing", 0);
        json.WriteNumber("animId", 0);
        json.WriteNumber("timestamp", 0);
        json.WriteNumber("sceneObjectId", graphic);
        json.WriteNumber("symmetricPairingId", 0);
        json.WriteString("Params", TriggerParams.For(action, page.Pictures[graphic]));
        json.WriteEndObject();
    }

    private static void WriteInvoker(Utf8JsonWriter json, int type, int id, bool symmetric)
    {
        json.WriteStartObject();
        json.WriteNumber("invokerType", type);
        json.WriteNumber("invokerID", id);
        json.WriteBoolean("symmetricallyPaired", symmetric);
        json.WriteEndObject();
    }
}
