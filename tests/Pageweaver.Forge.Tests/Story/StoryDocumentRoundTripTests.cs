using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Pageweaver.Forge.Story;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Story;

public class StoryDocumentRoundTripTests
{
    // Every public field, in-memory ones included, so that one dropped by the writer or the reader shows.
    private static readonly JsonSerializerOptions AllFields = new() { IncludeFields = true };

    [Property(Arbitrary = [typeof(StoryRecords)], MaxTest = 200)]
    public Property Every_field_of_a_story_document_survives_a_write_and_a_read(StoryBookJson story)
    {
        var text = StoryDocumentWriter.Write(story);
        var read = RecordReader.FromJson<StoryBookJson>(text);

        return (JsonSerializer.Serialize(read, AllFields) == JsonSerializer.Serialize(story, AllFields)).Label(text);
    }
}
