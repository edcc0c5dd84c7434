using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Tests.Performance;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class NarrationLoadingTests
{
    /// <summary>
    /// One entry for each case: a clip the book has, an empty name, and a name the book has no clip
    /// for.
    /// </summary>
    private const string ThreeTimings = """[{"start": 0, "end": 400, "audio": "a"}, {"start": 400, "end": 800, "audio": ""}, {"start": 800, "end": 1200, "audio": "missing"}]""";

    private static FixtureBook Book(params string[] pages) => new FixtureBook(Document(pages, textStartY: 300)).Clip("narration", 2f).Clip("a", 0.5f);

    [Fact]
    public void Five_words_with_three_timestamps_give_the_first_three_words_sources_and_clips_where_named()
    {
        using var session = new ReaderSession(Book(Page(texts: ["a b c", "d e"], timestamps: ThreeTimings, audioFile: "narration")));
        var words = session.Loader.tinkerTextObjects;

        // Entries are matched to words by position, counted on across the lines of text, so "d"
        // and "e" are left without a source.
        Assert.Equal([true, true, true, false, false], words.Select(w => w.GetComponent<AudioSource>() is not null));
        Assert.Equal("a", words[0].GetComponent<AudioSource>()!.Clip!.Name);
        // A timed word gets its source even when no clip can be put in it.
        Assert.Null(words[1].GetComponent<AudioSource>()!.Clip);
        Assert.Null(words[2].GetComponent<AudioSource>()!.Clip);
        Assert.Equal("narration", session.Object("Canvas").GetComponent<AudioSource>()!.Clip!.Name);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_page_without_a_clip_plays_none_and_its_words_keep_their_own_sounds()
    {
        using var session = new ReaderSession(Book(
            Page(texts: ["a"], audioFile: "narration", timestamps: """[{"start": 0, "end": 300, "audio": "a"}]"""),
            Page(texts: ["b"], timestamps: """[{"start": 0, "end": 300, "audio": "a"}]""")), autoNarrate: true);
        session.Step();

        // The first page left its narration on the Canvas source, which must be emptied here or
        // the old clip would stay on the new page.
        session.Loader.LoadNextPage();
        session.Step();

        var narration = session.Object("Canvas").GetComponent<AudioSource>()!;
        Assert.Null(narration.Clip);
        Assert.False(narration.IsPlaying);
        session.Tap("Text_b");
        Assert.True(session.Object("Text_b").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_page_without_timestamps_is_reported_and_its_words_still_get_their_highlight()
    {
        using var session = new ReaderSession(Book("""{"script": "GSManager", "texts": [{"text": "a"}], "gameObjects": [], "triggers": []}"""));

        Assert.Equal(["Page Timestamps object is null while trying to load audio for TextObjects"], session.Errors);
        Assert.Null(session.Object("Text_a").GetComponent<AudioSource>());

        // Without a sound of its own the word is still lit for a moment.
        session.Tap("Text_a");
        session.Host.StepSeconds(Pageweaver.Story.PageAudio.LeastTapLitSeconds - 0.1f);
        Near.Equal(Color.Yellow, session.Object("Text_a").GetComponent<WordText>()!.Marker);
    }

    [Fact]
    public void An_empty_clip_name_is_warned_about()
    {
        using var session = new ReaderSession(Book(Page(texts: ["a"])));

        Assert.Null(session.Loader.LoadAudioAsset(""));
        // The name is empty, hence the two spaces in a row in the message.
        Assert.Equal(["Could not find AudioClip  in AssetBundle!"], session.Log.At(LogLevel.Warning));
        Assert.Null(session.Loader.LoadAudioAsset("nothing"));
        // Still only the warning from the empty name: an unknown name also returns null but adds
        // no warning.
        Assert.Single(session.Log.At(LogLevel.Warning));
    }
}
