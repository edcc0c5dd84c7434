using System.Text;
using System.Text.Json;
using Pageweaver.Forge.Content;
using Pageweaver.StoryRecords;

namespace Pageweaver.Forge.Story;

/// <summary>
/// Writes story documents: the reader's record tree as indented JSON, with the reader's exact field names and
/// integer enumerations, every array written (empty rather than absent) and the in-memory fields left out.
/// </summary>
internal static class StoryDocumentWriter
{
    /// <summary>"Yes" marks a star word; the reader compares it exactly.</summary>
    public const string StarWord = "Yes";

    /// <summary>The sample library's story document for one language and level, built from its source and narration.</summary>
    /// <param name="book">The checked book source.</param>
    /// <param name="language">The document's language.</param>
    /// <param name="level">The document's reading level key.</param>
    /// <param name="narration">Each page's narration, in page order.</param>
    public static string Write(BookSource book, BookLanguage language, string level, IReadOnlyList<NarratedPage> narration) =>
        Write(SampleStory.Build(book, language, level, narration));

    /// <summary>The story document of a record tree as indented JSON text.</summary>
    public static string Write(StoryBookJson story)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("id", story.id);
            json.WriteString("fontColor", story.fontColor);
            json.WriteNumber("textStartPositionX", story.textStartPositionX);
            json.WriteNumber("textStartPositionY", story.textStartPositionY);
            json.WriteNumber("textFontSize", story.textFontSize);
            json.WriteString("storyImageFile", story.storyImageFile);
            json.WriteString("backgroundColor", story.backgroundColor);
            json.WriteString("arrowColor", story.arrowColor);
            json.WriteString("fontFamily", story.fontFamily);
            json.WriteString("language", story.language);
            json.WriteStartArray("pages");
            foreach (var page in story.pages ?? [])
                WritePage(json, page);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WritePage(Utf8JsonWriter json, PageClass page)
    {
        json.WriteStartObject();
        json.WriteNumber("pageNumber", page.pageNumber);
        json.WriteString("script", page.script);
        json.WriteStartArray("gameObjects");
        foreach (var graphic in page.gameObjects ?? [])
            WriteGraphic(json, graphic);
        json.WriteEndArray();
        json.WriteStartArray("texts");
        foreach (var stanza in page.texts ?? [])
        {
            json.WriteStartObject();
            json.WriteNumber("id", stanza.id);
            json.WriteString("text", stanza.text);
            json.WriteBoolean("customPosition", stanza.customPosition);
            json.WriteNumber("x", stanza.x);
            json.WriteNumber("y", stanza.y);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteString("audioFile", page.audioFile);
        json.WriteStartArray("timestamps");
        foreach (var timing in page.timestamps ?? [])
        {
            json.WriteStartObject();
            json.WriteNumber("start", timing.start);
            json.WriteNumber("wordIdx", timing.wordIdx);
            json.WriteString("audio", timing.audio);
            json.WriteNumber("end", timing.end);
            json.WriteString("starWord", timing.starWord);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("triggers");
        foreach (var trigger in page.triggers ?? [])
            WriteTrigger(json, trigger);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteGraphic(Utf8JsonWriter json, GameObjectClass graphic)
    {
        json.WriteStartObject();
        json.WriteNumber("id", graphic.id);
        json.WriteString("tag", graphic.tag);
        json.WriteNumber("posX", graphic.posX);
        json.WriteNumber("posY", graphic.posY);
        json.WriteNumber("posZ", graphic.posZ);
        json.WriteNumber("scaleX", graphic.scaleX);
        json.WriteNumber("scaleY", graphic.scaleY);
        json.WriteNumber("rotX", graphic.rotX);
        json.WriteNumber("rotY", graphic.rotY);
        json.WriteNumber("rotZ", graphic.rotZ);
        json.WriteNumber("orderInLayer", graphic.orderInLayer);
        json.WriteString("imageName", graphic.imageName);
        json.WriteBoolean("inText", graphic.inText);
        json.WriteString("label", graphic.label);
        json.WriteString("destroyOnCollision", graphic.destroyOnCollision);
        json.WriteBoolean("draggable", graphic.draggable);
        json.WriteStartArray("Animations");
        foreach (var animation in graphic.Animations ?? [])
            json.WriteStringValue(animation);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteTrigger(Utf8JsonWriter json, TriggerClass trigger)
    {
        json.WriteStartObject();
        json.WriteNumber("stanzaID", trigger.stanzaID);
        json.WriteNumber("type", (int)trigger.type);
        json.WriteStartArray("prompts");
        foreach (var prompt in trigger.prompts ?? [])
            json.WriteNumberValue((int)prompt);
        json.WriteEndArray();
        json.WriteStartArray("invokers");
        foreach (var invoker in trigger.invokers ?? [])
        {
            json.WriteStartObject();
            json.WriteNumber("invokerType", (int)invoker.invokerType);
            json.WriteNumber("invokerID", invoker.invokerID);
            json.WriteBoolean("symmetricallyPaired", invoker.symmetricallyPaired);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteNumber("timing", trigger.timing);
        json.WriteNumber("animId", trigger.animId);
        json.WriteNumber("timestamp", trigger.timestamp);
        json.WriteNumber("sceneObjectId", trigger.sceneObjectId);
        json.WriteNumber("symmetricPairingId", trigger.symmetricPairingId);
        json.WriteString("Params", trigger.Params);
        json.WriteEndObject();
    }
}
