/*
 * Reads trigger parameters from JSON text into their record types and checks which fields the text
 * can set. Keys that are present fill the record, missing ones leave its defaults, and invokers
 * and completion actions stay unset whatever the text says.
 */
using System.Numerics;
using Pageweaver.Performance;
using Pageweaver.Platform.Json;

namespace Pageweaver.Tests.Performance;

public sealed class ParameterRecordTests
{
    [Fact]
    public void A_triggers_move_parameters_fill_the_record_with_the_documents_vector_keys()
    {
        var record = RecordReader.FromJson<MoveParams>("""{"duration":1.5,"speed":2,"Reset":true,"YoYo":true,"EndValues":{"x":1,"y":2,"z":3},"AllowInterrupt":false}""")!;

        Assert.Equal(new Vector3(1, 2, 3), (Vector3)record.EndValues);
        // StartValues is absent from the text, so the vector stays at zero instead of being null.
        Assert.Equal(Vector3.Zero, (Vector3)record.StartValues);
        Assert.Equal(1.5f, record.duration);
        Assert.Equal(2f, record.speed);
        Assert.True(record.Reset);
        Assert.True(record.YoYo);
        Assert.False(record.AllowInterrupt);
        Assert.Empty(record.InvokerList);
        Assert.Null(record.OnComplete);
    }

    [Fact]
    public void Keys_left_out_keep_the_records_defaults()
    {
        // Only x is given, so y and z stay 0 and the vector read back is (1, 0, 0).
        var highlight = RecordReader.FromJson<HighlightParams>("""{"EndValues":{"x":1}}""")!;
        var navigation = RecordReader.FromJson<NavigationParams>("""{"pageNumber":3}""")!;
        var sprite = RecordReader.FromJson<SpriteAnimationParams>("""{"AnimationName":"wave"}""")!;

        Assert.Equal(1.5f, highlight.ScaleMultiplier);
        Assert.Equal(1f, highlight.duration);
        Assert.Equal(0f, highlight.speed);
        Assert.True(highlight.AllowInterrupt);
        Assert.False(highlight.Reset);
        Assert.Equal(new Vector3(1, 0, 0), (Vector3)highlight.EndValues);
        Assert.Equal(3, navigation.pageNumber);
        Assert.False(navigation.deactivateNextButton);
        Assert.True(navigation.AllowInterrupt);
        Assert.Equal("wave", sprite.AnimationName);
    }

    [Fact]
    public void Invokers_and_completion_actions_are_never_taken_from_the_text()
    {
        // Both keys carry values here, and EndValues after them is still read, so they are passed
        // over without spoiling the rest of the record.
        var record = RecordReader.FromJson<ScaleParams>("""{"InvokerList":[{"name":"Cat"}],"OnComplete":"Undo","EndValues":{"x":2,"y":2,"z":0}}""")!;

        Assert.Empty(record.InvokerList);
        Assert.Null(record.OnComplete);
        Assert.Equal(new Vector3(2, 2, 0), (Vector3)record.EndValues);
    }
}
