/*
 * Pins down how JSON story documents are turned into records by RecordReader. Reflection guards
 * the order of the declared fields, and the other tests parse a short document and compare the
 * resulting fields. Together they fix the reading rules: keys match field names exactly, in-memory
 * fields are ignored even if a document contains them, a missing key keeps the record's default,
 * and an explicit null is mostly stored as null, with pages as the exception. The tests share no
 * state and can run in any order.
 */
using System.Reflection;
using Pageweaver.Performance;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Tests.StoryDocument;

/// <summary>
/// The field names are the document format. Since keys are matched to them letter by letter,
/// renaming a field or changing its case makes existing documents lose that value without an error.
/// </summary>
public sealed class StoryDocumentTests
{
    // Every record's fields in declaration order, the in-memory ones included; documents are written in this order.
    public static TheoryData<Type, string[]> DeclarationOrder => new()
    {
        {
            typeof(StoryBookJson),
            ["id", "fontColor", "textStartPositionX", "textStartPositionY", "textFontSize", "storyImageFile", "backgroundColor", "arrowColor", "fontFamily", "language", "pages"]
        },
        { typeof(PageClass), ["Show", "pageNumber", "script", "audio", "AudioClip", "gameObjects", "texts", "audioFile", "timestamps", "triggers"] },
        {
            typeof(GameObjectClass),
            [
                "Show", "ImageIndex", "id", "tag", "posX", "posY", "posZ", "scaleX", "scaleY", "rotX", "rotY", "rotZ", "orderInLayer", "imageName",
                "editorImageObject", "inText", "label", "destroyOnCollision", "draggable", "anim", "Animations", "AnimationsID",
            ]
        },
        { typeof(Anim), ["Show", "id", "animName", "startX", "startY", "startZ", "startIndex", "endIndex", "onTouch", "onStart", "secPerFrame", "sequences"] },
        { typeof(Sequence), ["Show", "startFrame", "endFrame", "noOfLoops", "movable"] },
        { typeof(Movable), ["finalx", "finaly", "speed"] },
        { typeof(AudioClass), ["audioName", "isAnim", "objectId"] },
        { typeof(TextClass), ["Show", "id", "text", "customPosition", "x", "y"] },
        { typeof(TimeStampClass), ["Show", "AudioClip", "AudioData", "IsPlaying", "start", "wordIdx", "audio", "end", "starWord"] },
        {
            typeof(TriggerClass),
            ["Show", "stanzaID", "type", "prompts", "showPrompts", "invokers", "showInvokers", "timing", "animId", "timestamp", "sceneObjectId", "symmetricPairingId", "Params", "EditorFields"]
        },
        { typeof(PerformanceInvoker), ["invokerType", "invokerID", "symmetricallyPaired", "showVars"] },
        { typeof(GlobalStanza), ["id", "text"] },
    };

    /// <summary>
    /// Adding, removing or moving a public instance field in one of these records fails here until
    /// the list is changed to match. Private and static fields are not looked at.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeclarationOrder))]
    public void Records_declare_their_fields_in_document_order(Type record, string[] expected)
    {
        // GetFields promises no particular order, so the fields are sorted by metadata token,
        // which follows the order of declaration within a type.
        var declared = record.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);

        Assert.Equal(expected, declared);
    }

    /// <summary>
    /// A missing pages key and an explicit null both end as one default page, whereas an empty
    /// array is taken at its word and gives none. Code that loads page 0 can therefore rely on it
    /// for the first two documents but not for the third.
    /// </summary>
    [Theory]
    [InlineData("""{"id":4}""", 1)]
    [InlineData("""{"pages":null}""", 1)]
    [InlineData("""{"pages":[]}""", 0)]
    [InlineData("""{"pages":[{},{},{}]}""", 3)]
    public void A_document_without_pages_has_one_empty_page_and_an_empty_array_has_none(string json, int pageCount)
    {
        var book = RecordReader.FromJson<StoryBookJson>(json)!;

        Assert.Equal(pageCount, book.pages!.Length);
        if (pageCount == 1)
        {
            // Only the rows without a usable pages value get here, so this describes the default
            // page. Its script is a string and not null, but its lists are null and must be
            // checked before they are walked.
            var page = book.pages[0];
            Assert.Equal("", page.script);
            Assert.Null(page.gameObjects);
            Assert.Null(page.texts);
            Assert.Null(page.timestamps);
            Assert.Null(page.triggers);
        }
    }

    /// <summary>
    /// Covers the whole tree in one document, from the book down to a sequence's movable part.
    /// Neighbouring numbers differ, such as 1.5, -2 and -1 for the position and 10, 20 and 30 for
    /// the rotation, so a value read into the wrong field shows up.
    /// </summary>
    [Fact]
    public void Every_field_is_read_by_its_exact_name_and_enumerations_by_their_values()
    {
        // Whole numbers such as 240 are also given to float fields and must be accepted there. The
        // starWord and destroyOnCollision values are strings, unlike true flags such as draggable,
        // and the prompts, the trigger type and the invoker type are plain numbers.
        const string json = """
            {
              "id": 17, "fontColor": "#000", "textStartPositionX": -3.5, "textStartPositionY": 240, "textFontSize": 44,
              "storyImageFile": "cover", "backgroundColor": "#fff", "arrowColor": "#f00", "fontFamily": "Andika", "language": "sw",
              "pages": [{
                "pageNumber": 9, "script": "GSManager", "audio": {"audioName": "page1", "isAnim": true, "objectId": 2},
                "gameObjects": [{
                  "id": 3, "tag": "animal", "posX": 1.5, "posY": -2, "posZ": -1, "scaleX": 0.5, "scaleY": 0.75, "rotX": 10, "rotY": 20, "rotZ": 30,
                  "orderInLayer": 4, "imageName": "cat", "inText": true, "label": "Cat", "destroyOnCollision": "NIL", "draggable": true,
                  "anim": [{"id": 1, "animName": "run", "startX": 1, "startY": 2, "startZ": 3, "startIndex": 0, "endIndex": 2, "onTouch": true, "onStart": true,
                            "secPerFrame": [0.25], "sequences": [{"startFrame": 1, "endFrame": 2, "noOfLoops": 3, "movable": {"finalx": 4, "finaly": 5, "speed": 6}}]}],
                  "Animations": ["cat_walk", "cat_sit"]
                }],
                "texts": [{"id": 8, "text": "the cat sat", "customPosition": true, "x": -200, "y": 100}],
                "audioFile": "page1_narration",
                "timestamps": [{"start": 250, "wordIdx": 7, "audio": "the", "end": 800, "starWord": "Yes"}],
                "triggers": [{
                  "stanzaID": 1, "type": 9, "prompts": [0, 1, 4], "invokers": [{"invokerType": 1, "invokerID": 2, "symmetricallyPaired": true}],
                  "timing": 0.5, "animId": 6, "timestamp": 7, "sceneObjectId": 0, "symmetricPairingId": 8, "Params": "{\"duration\":2}"
                }]
              }]
            }
            """;

        var book = RecordReader.FromJson<StoryBookJson>(json)!;

        // The tuples compare floats without a tolerance. That works because the fractions used,
        // such as 3.5, 0.5 and 0.75, have exact binary forms; a value like 0.1 would need more
        // care.
        Assert.Equal((17, "#000", -3.5f, 240f, 44), (book.id, book.fontColor, book.textStartPositionX, book.textStartPositionY, book.textFontSize));
        Assert.Equal(("cover", "#fff", "#f00", "Andika", "sw"), (book.storyImageFile, book.backgroundColor, book.arrowColor, book.fontFamily, book.language));
        var page = Assert.Single(book.pages!);
        // The page number comes from the document: this page is first in the array and still keeps
        // its 9.
        Assert.Equal((9, "GSManager", "page1_narration"), (page.pageNumber, page.script, page.audioFile));
        Assert.Equal(("page1", true, 2), (page.audio!.audioName, page.audio.isAnim, page.audio.objectId));

        var graphic = Assert.Single(page.gameObjects!);
        Assert.Equal((3, "animal", "cat", "Cat", "NIL"), (graphic.id, graphic.tag, graphic.imageName, graphic.label, graphic.destroyOnCollision));
        Assert.Equal((1.5f, -2f, -1f, 0.5f, 0.75f), (graphic.posX, graphic.posY, graphic.posZ, graphic.scaleX, graphic.scaleY));
        Assert.Equal((10f, 20f, 30f, 4, true, true), (graphic.rotX, graphic.rotY, graphic.rotZ, graphic.orderInLayer, graphic.inText, graphic.draggable));
        Assert.Equal(["cat_walk", "cat_sit"], graphic.Animations!);
        var anim = Assert.Single(graphic.anim!);
        Assert.Equal((1, "run", 1, 2, 3, 0, 2, true, true), (anim.id, anim.animName, anim.startX, anim.startY, anim.startZ, anim.startIndex, anim.endIndex, anim.onTouch, anim.onStart));
        var sequence = Assert.Single(anim.sequences!);
        Assert.Equal((1, 2, 3, 4f, 5f, 6f), (sequence.startFrame, sequence.endFrame, sequence.noOfLoops, sequence.movable!.finalx, sequence.movable.finaly, sequence.movable.speed));

        var stanza = Assert.Single(page.texts!);
        Assert.Equal((8, "the cat sat", true, -200f, 100f), (stanza.id, stanza.text, stanza.customPosition, stanza.x, stanza.y));
        var timing = Assert.Single(page.timestamps!);
        Assert.Equal((250, 7, "the", 800, "Yes"), (timing.start, timing.wordIdx, timing.audio, timing.end, timing.starWord));

        var trigger = Assert.Single(page.triggers!);
        // The number 9 in the document becomes TriggerType.Move. Below, prompts 0, 1 and 4 become
        // Click, PairedClick and AutoPlay, and invoker type 1 becomes Actor. Renumbering these
        // enumerations would change the meaning of existing documents.
        Assert.Equal((1, TriggerType.Move, 0.5f, 6, 7, 0, 8), (trigger.stanzaID, trigger.type, trigger.timing, trigger.animId, trigger.timestamp, trigger.sceneObjectId, trigger.symmetricPairingId));
        Assert.Equal([PromptType.Click, PromptType.PairedClick, PromptType.AutoPlay], trigger.prompts!);
        // Params is a string that itself holds JSON. The reader removes the outer escaping and
        // leaves the text unparsed, so its content is interpreted later, according to the kind of
        // trigger.
        Assert.Equal("{\"duration\":2}", trigger.Params);
        var invoker = Assert.Single(trigger.invokers!);
        Assert.Equal((TriggerInvokerType.Actor, 2, true), (invoker.invokerType, invoker.invokerID, invoker.symmetricallyPaired));
    }

    /// <summary>
    /// Two reasons for ignoring a key are mixed here. Keys such as Script, AudioFile and StarWord
    /// differ from the field only in case. Keys such as Show, ImageIndex and AudioData match a
    /// field exactly but belong to in-memory state, so a document must not be able to set them.
    /// </summary>
    [Fact]
    public void In_memory_fields_and_keys_of_another_case_are_not_read()
    {
        const string json = """
            {"pages": [{
              "Show": true, "Script": "GSManager", "AudioFile": "x",
              "gameObjects": [{"Show": true, "ImageIndex": 5, "AnimationsID": [1, 2], "Label": "Cat", "label": "Dog"}],
              "texts": [{"Show": true, "Text": "no"}],
              "timestamps": [{"Show": true, "IsPlaying": true, "AudioData": [0.5], "StarWord": "Yes"}],
              "triggers": [{"Show": true, "showPrompts": true, "showInvokers": true, "invokers": [{"showVars": true}]}]
            }]}
            """;

        var page = RecordReader.FromJson<StoryBookJson>(json)!.pages![0];

        Assert.False(page.Show);
        Assert.Equal(("", ""), (page.script, page.audioFile));
        var graphic = page.gameObjects![0];
        // ImageIndex stays 0 although the document says 5, and of the two spellings Label and
        // label only the lower-case one is read.
        Assert.Equal((false, 0, "Dog"), (graphic.Show, graphic.ImageIndex, graphic.label));
        Assert.Null(graphic.AnimationsID);
        Assert.Equal((false, ""), (page.texts![0].Show, page.texts[0].text));
        var timing = page.timestamps![0];
        Assert.Equal((false, false, ""), (timing.Show, timing.IsPlaying, timing.starWord));
        Assert.Null(timing.AudioData);
        var trigger = page.triggers![0];
        Assert.Equal((false, false, false, false), (trigger.Show, trigger.showPrompts, trigger.showInvokers, trigger.invokers![0].showVars));
    }

    /// <summary>
    /// An explicit null replaces the default for objects, arrays and strings inside a page. For
    /// script this differs from a missing key, which leaves a non-null string, so code using script
    /// must handle null as well. The pages array of the book behaves differently: a null there
    /// gives one default page.
    /// </summary>
    [Fact]
    public void A_null_record_or_array_reads_as_missing()
    {
        const string json = """
            {"pages": [{"audio": null, "gameObjects": null, "texts": null, "timestamps": null, "triggers": [{"prompts": null, "invokers": null}],
                        "script": null}]}
            """;

        var page = RecordReader.FromJson<StoryBookJson>(json)!.pages![0];

        Assert.Null(page.audio);
        Assert.Null(page.gameObjects);
        Assert.Null(page.texts);
        Assert.Null(page.timestamps);
        // The trigger itself is a real record although its lists are null, so a loop over triggers
        // still has to check prompts and invokers on each one.
        Assert.Null(page.triggers![0].prompts);
        Assert.Null(page.triggers[0].invokers);
        Assert.Null(page.script);
    }

    /// <summary>
    /// An empty object in an array still yields a record, filled with defaults: strings are
    /// non-null, numbers are 0 and flags are false.
    /// </summary>
    [Fact]
    public void Missing_keys_keep_the_records_defaults()
    {
        var page = RecordReader.FromJson<StoryBookJson>("""{"pages": [{"gameObjects": [{}], "texts": [{}], "timestamps": [{}], "triggers": [{}]}]}""")!.pages![0];

        var graphic = page.gameObjects![0];
        Assert.Equal(("", "", "", "", false), (graphic.tag, graphic.imageName, graphic.label, graphic.destroyOnCollision, graphic.draggable));
        // The scale defaults to 0, not 1, so a graphic that leaves out its scale is read with 0 on
        // both axes.
        Assert.Equal((0f, 0f, 0), (graphic.scaleX, graphic.scaleY, graphic.orderInLayer));
        // A missing list is null and not an empty array, unlike the strings beside it.
        Assert.Null(graphic.Animations);
        Assert.Equal(("", false, 0f, 0f), (page.texts![0].text, page.texts[0].customPosition, page.texts[0].x, page.texts[0].y));
        Assert.Equal((0, 0, "", ""), (page.timestamps![0].start, page.timestamps[0].end, page.timestamps[0].audio, page.timestamps[0].starWord));
        // A trigger without a sceneObjectId reads as 0, which cannot be told apart from one that
        // names the page's first graphic.
        Assert.Equal(((TriggerType)0, 0, ""), (page.triggers![0].type, page.triggers[0].sceneObjectId, page.triggers[0].Params));
    }
}
