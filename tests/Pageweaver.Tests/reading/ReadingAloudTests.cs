using Pageweaver.Reading;

namespace Pageweaver.Tests.Reading;

public sealed class ReadingAloudTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-reading-" + Guid.NewGuid().ToString("N"));

    public ReadingAloudTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_page_read_aloud_lights_its_words_in_order()
    {
        string wav = Path.Combine(folder, "page.wav");
        StandInVoice.Write(wav, (string.Empty, 0.5), ("This is my cat. Her name is Cat. This is my dog. His name is Dog.", 1));
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, wav);
        reading.Session.Step(60 * 8);
        // Used only as the failure message: [8..] cuts the "Reading_" prefix, so
        // "Reading_Word_Read" is shown as "Word_Read" with its labels.
        var all = string.Join(" ", reading.Session.Analytics.Events.Where(e => e.Name.StartsWith("Reading", StringComparison.Ordinal)).Select(e => e.Name[8..] + ":" + string.Join(",", e.Parameters.Where(p => p.Name == "LABEL").Select(p => p.StringValue))));
        // Compares names, order and count together, so a missed, repeated or swapped word fails.
        Assert.True(reading.PageWords.Select(w => w.SceneObject.Name).SequenceEqual(reading.Labels("Reading_Word_Read")), all);
    }
}
