/*
 * Checks what StoryDocumentWriter makes of a small hand-made book by reading its text back with
 * RecordReader and looking at the records, so writer and reader are exercised together. All tests
 * but the last get a fresh document from WriteAndRead, which feeds the shared Book and made-up
 * word timings to the writer; the expected numbers follow from those two inputs. The last test
 * goes the other way, reading shipped documents and writing them again, and compares whole texts.
 */
using System.Text.Json;
using Pageweaver.Forge.Content;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Story;
using Pageweaver.Forge.Tests.Library;
using Pageweaver.Performance;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Story;

public class StoryDocumentWriterTests
{
    /// <summary>
    /// Several tests depend on these values. The English text has seven words, numbered from 0
    /// across both stanzas: See 0, Cat. 1, A 2, bird 3, and 4, Cat 5, sing. 6. A link names a
    /// picture by its label, and the words "both" and "star" in it drive the pairing and star word
    /// checks.
    /// </summary>
    private static readonly BookSource Book = new()
    {
        Bundle = "tiny",
        Id = 42,
        FileName = "Tiny",
        Title = new() { ["en"] = "Tiny", ["sw"] = "Ndogo" },
        Levels = new() { ["1"] = new LevelSource { FontSize = 50, TextStartY = -320 } },
        Animations = new() { ["Flap"] = new AnimationSource { Frames = ["bird"] } },
        Pages =
        [
            new PageSource
            {
                // The place in this list is the number triggers use: Background 0, Cat 1, Bird 2.
                // Bird leaves out Order and ScaleY so that the values written for them by default
                // are checked too.
                Pictures =
                [
                    new PictureSource { Label = "Background", Art = "meadow", Order = 0 },
                    new PictureSource { Label = "Cat", Art = "cat", X = -2, Y = 0.5f, Scale = 1.5f, Order = 2, Draggable = true, CollidesWith = "Dog" },
                    new PictureSource { Label = "Bird", Art = "bird", X = 3, Y = 2, ScaleX = -1, Animations = ["Flap"] },
                ],
                Text = new()
                {
                    ["en"] = new() { ["1"] = [new StanzaSource { Text = "See [Cat.](Cat, both)" }, new StanzaSource { Text = "A [bird](Bird, star) and [Cat](Cat) sing.", X = -800, Y = 400 }] },
                },
                Actions =
                [
                    new ActionSource { Picture = "Cat", Kind = "Move", By = new VectorSource { X = 4 }, Duration = 2, YoYo = true },
                    new ActionSource { Picture = "Cat", Kind = "Scale", By = new VectorSource { X = 1.2f, Y = 1.4f }, Reset = true, On = ["PairedClick"] },
                    new ActionSource { Picture = "Bird", Kind = "Animation", Animation = "Flap", PairedPictures = ["Cat"] },
                    new ActionSource { Picture = "Bird", Kind = "Navigation", Page = 1, DeactivateNextButton = true, On = ["Click"] },
                ],
            },
        ],
    };

    private static StoryBookJson WriteAndRead()
    {
        // Word i starts at i * 500 ms and ends 300 ms later. There are eight timings for seven
        // words, so the surplus one must not reach the document.
        var timings = Enumerable.Range(0, 8).Select(i => new WordTiming(i * 500, i * 500 + 300, $"word_{i}")).ToList();
        var json = StoryDocumentWriter.Write(Book, BookLanguage.English, "1", [new NarratedPage("page_en_l1_00", timings)]);
        return RecordReader.FromJson<StoryBookJson>(json)!;
    }

    [Fact]
    public void The_reader_reads_the_book_settings_and_stanzas_back()
    {
        var story = WriteAndRead();

        Assert.Equal(42, story.id);
        Assert.Equal(-320, story.textStartPositionY);
        Assert.Equal(50, story.textFontSize);
        var page = Assert.Single(story.pages!);
        Assert.Equal("GSManager", page.script);
        Assert.Equal("page_en_l1_00", page.audioFile);
        // The stored text keeps only the shown words of a link: "[Cat.](Cat, both)" leaves "Cat.",
        // and the pairing goes into the triggers instead.
        Assert.Equal(["See Cat.", "A bird and Cat sing."], page.texts!.Select(t => t.text));
        // The first stanza gives no X or Y and the second gives both, which is what sets
        // customPosition.
        Assert.False(page.texts![0].customPosition);
        Assert.True(page.texts[1].customPosition);
        Assert.Equal((-800f, 400f), (page.texts[1].x, page.texts[1].y));
    }

    [Fact]
    public void Graphics_carry_their_place_depth_drawing_order_and_behaviour()
    {
        var graphics = WriteAndRead().pages![0].gameObjects!;

        Assert.Equal(["Background", "Cat", "Bird"], graphics.Select(g => g.label));
        Assert.Equal(["meadow", "cat", "bird"], graphics.Select(g => g.imageName));
        // Depth falls as Order rises: Order 0 gives 1 and Order 2 gives 0.8. Bird, with no Order,
        // lands between them at 0.9.
        Assert.Equal([1f, 0.8f, 0.9f], graphics.Select(g => g.posZ));
        var cat = graphics[1];
        Assert.Equal((-2f, 0.5f, 1.5f, 1.5f, 2), (cat.posX, cat.posY, cat.scaleX, cat.scaleY, cat.orderInLayer));
        Assert.True(cat.draggable);
        Assert.Equal("Dog", cat.destroyOnCollision);
        // A picture without CollidesWith carries the text "NIL", not null.
        Assert.Equal("NIL", graphics[0].destroyOnCollision);
        Assert.Equal((-1f, 1f), (graphics[2].scaleX, graphics[2].scaleY));
        Assert.Equal(["Flap"], graphics[2].Animations!);
    }

    [Fact]
    public void Every_word_gets_its_timing_clip_and_star_mark_in_reading_order()
    {
        var timestamps = WriteAndRead().pages![0].timestamps!;

        Assert.Equal(7, timestamps.Length);
        Assert.Equal([0, 500, 1000, 1500, 2000, 2500, 3000], timestamps.Select(t => t.start));
        Assert.Equal([300, 800, 1300, 1800, 2300, 2800, 3300], timestamps.Select(t => t.end));
        Assert.Equal("word_3", timestamps[3].audio);
        // Word 3 is "bird", the one link marked "star".
        Assert.Equal([false, false, false, true, false, false, false], timestamps.Select(t => t.starWord == "Yes"));
    }

    [Fact]
    public void Triggers_number_words_across_stanzas_and_pair_a_two_way_word_only_once()
    {
        var triggers = WriteAndRead().pages![0].triggers!;

        Assert.Equal([TriggerType.Move, TriggerType.Scale, TriggerType.Animation, TriggerType.Navigation], triggers.Select(t => t.type));
        Assert.Equal([1, 1, 2, 2], triggers.Select(t => t.sceneObjectId));
        // An action without On gets both prompts; the Scale action's On narrows its trigger to
        // PairedClick.
        Assert.Equal([PromptType.Click, PromptType.PairedClick], triggers[0].prompts!);
        Assert.Equal([PromptType.PairedClick], triggers[1].prompts!);

        var move = triggers[0].invokers!;
        // Words 1 and 5 both link to Cat, so both invoke each of its triggers. Word 1 is marked
        // "both", but only the first trigger carries the two-way pairing; Scale repeats the word
        // with false.
        Assert.Equal([(TriggerInvokerType.Text, 1, true), (TriggerInvokerType.Text, 5, false)], move.Select(i => (i.invokerType, i.invokerID, i.symmetricallyPaired)));
        var scale = triggers[1].invokers!;
        Assert.Equal([(TriggerInvokerType.Text, 1, false), (TriggerInvokerType.Text, 5, false)], scale.Select(i => (i.invokerType, i.invokerID, i.symmetricallyPaired)));
        // Word 3 links to Bird, and PairedPictures adds Cat as an Actor invoker under its picture
        // number, 1.
        var animation = triggers[2].invokers!;
        Assert.Equal([(TriggerInvokerType.Text, 3), (TriggerInvokerType.Actor, 1)], animation.Select(i => (i.invokerType, i.invokerID)));
    }

    [Fact]
    public void Params_are_JSON_texts_with_end_values_made_from_the_pictures_place_and_size()
    {
        var triggers = WriteAndRead().pages![0].triggers!;
        // Params is a string field that itself holds JSON, so it needs a second parse after the
        // document has been read.
        JsonElement Params(int t) => JsonDocument.Parse(triggers[t].Params).RootElement;

        var move = Params(0);
        Assert.Equal(2, move.GetProperty("duration").GetSingle());
        Assert.True(move.GetProperty("YoYo").GetBoolean());
        Assert.False(move.TryGetProperty("Reset", out _));
        // A move is relative to the picture's place: x is -2 + 4 = 2, y stays 0.5 because By gives
        // no Y, and z is Cat's depth, 0.8.
        Assert.Equal((2f, 0.5f, 0.8f), Vector(move.GetProperty("EndValues")));

        var scale = Params(1);
        Assert.True(scale.GetProperty("Reset").GetBoolean());
        // A scale multiplies the picture's own size: 1.5 * 1.2 = 1.8 and 1.5 * 1.4 = 2.1.
        Assert.Equal((1.8f, 2.1f, 0f), Vector(scale.GetProperty("EndValues")));

        Assert.Equal("Flap", Params(2).GetProperty("AnimationName").GetString());
        Assert.Equal(1, Params(3).GetProperty("pageNumber").GetInt32());
        Assert.True(Params(3).GetProperty("deactivateNextButton").GetBoolean());
    }

    [Theory]
    [MemberData(nameof(ShippedBundle.Names), MemberType = typeof(ShippedBundle))]
    public void The_record_writer_writes_every_shipped_document_back_byte_for_byte(string bundle)
    {
        using var shipped = new ShippedBundle(bundle);
        foreach (var document in shipped.Documents)
        {
            var text = System.Text.Encoding.UTF8.GetString(shipped.Asset(document, "text"));

            // Whole texts are compared, so a change in field order, number format or spacing fails
            // here even when the values survive.
            Assert.Equal(text, StoryDocumentWriter.Write(RecordReader.FromJson<StoryBookJson>(text)!));
        }
    }

    /// <summary>
    /// GetProperty throws when a name is absent, so x, y and z must all be written, even a z of 0.
    /// </summary>
    private static (float, float, float) Vector(JsonElement v) =>
        (v.GetProperty("x").GetSingle(), v.GetProperty("y").GetSingle(), v.GetProperty("z").GetSingle());
}
