using System.Text.Json;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.TestSupport.Reader;

namespace Pageweaver.Tests.Story;

public sealed class SampleLibraryTests
{
    private static readonly string StreamingAssets = SampleLibrary.StreamingAssets;

    /// <summary>
    /// Makes one case per title translation, so a book with two translations gives two cases with
    /// the same bundle name and different file names.
    /// </summary>
    public static TheoryData<string, string> Books()
    {
        var books = new TheoryData<string, string>();
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(StreamingAssets, "catalogue.json")));
        foreach (var book in catalogue.RootElement.EnumerateArray())
        {
            foreach (var title in book.GetProperty("BookTitleTranslations").EnumerateArray())
            {
                books.Add(book.GetProperty("BookAssetBundleName").GetString()!, title.GetProperty("BookFileName").GetString()!);
            }
        }

        return books;
    }

    [Theory]
    [MemberData(nameof(Books))]
    public void Every_page_of_every_shipped_book_is_assembled_with_its_pictures_and_words(string bundle, string fileName)
    {
        // Created unopened, because the choice of book below has to be in place when Open loads
        // it.
        using var session = new ReaderSession(null, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        for (int page = 0; page < pages.Length; page++)
        {
            Assert.Equal(page, LoadAssetFromJSON.pageNumber);
            Assert.Equal(pages[page].gameObjects?.Length ?? 0, session.Loader.tinkerGraphicObjects.Count);
            Assert.All(session.Loader.tinkerGraphicObjects, g => Assert.NotNull(g.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite));
            // Splitting on a single space keeps empty entries, so "a  b" counts as three words,
            // just as the loader makes them. A page without texts expects none.
            Assert.Equal(pages[page].texts?.Sum(t => t.text.Split(' ').Length) ?? 0, session.Words.Count);
            // On the last page this call changes nothing, and the loop ends before the page number
            // is compared again.
            session.Loader.LoadNextPage();
            session.Step();
        }

        Assert.Empty(session.Errors);
    }

    [Theory]
    [MemberData(nameof(Books))]
    public void On_every_page_of_every_shipped_book_a_lit_word_at_its_peak_keeps_clear_of_every_other_word(string bundle, string fileName)
    {
        using var session = new ReaderSession(null, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        var collisions = new List<string>();
        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        for (int page = 0; page < pages.Length; page++)
        {
            // AddRange runs the query at once, while this page's words still exist. Collisions are
            // gathered over the whole book, so one failure lists them with their pages.
            collisions.AddRange(LitWordPeaks.Collisions(session.Loader.tinkerTextObjects, session.Step).Select(c => $"page {page}: {c}"));
            session.Loader.LoadNextPage();
            session.Step();
        }

        Assert.True(collisions.Count == 0, string.Join("\n", collisions));
    }

    [Theory]
    [MemberData(nameof(Books))]
    public void On_every_page_of_every_shipped_book_one_word_is_lit_on_its_marker_at_its_full_size_nearly_all_the_time_the_voice_reads_settled_within_a_tenth_of_a_second_its_letters_4_5_to_1(string bundle, string fileName)
    {
        using var session = new ReaderSession(null, autoNarrate: true, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        var faults = new List<string>();
        int bookReading = 0, bookFullSize = 0;
        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        var narration = session.Object("Canvas").GetComponent<Platform.Audio.AudioSource>()!;
        for (int page = 0; page < pages.Length; page++)
        {
            session.Step();
            var words = session.Loader.tinkerTextObjects.Select(o => o.GetComponent<Pageweaver.Interaction.GTinkerText>()!).ToList();
            var spoken = words.Where(w => w.GetEndTime() > w.startTime).ToList();
            float end = spoken.Count == 0 ? 0f : spoken.Max(w => w.GetEndTime());
            int reading = 0, lit = 0, fullSize = 0, litFrames = 0;
            Pageweaver.Interaction.GTinkerText? litWord = null;
            for (int frame = 0; frame < 60 * 30 && narration.IsPlaying && narration.Time < end; frame++)
            {
                session.Step();
                float at = narration.Time;
                if (!spoken.Any(w => w.startTime <= at && at < w.GetEndTime()))
                {
                    continue;
                }

                reading++;
                var marked = words.Where(w => w.GetComponent<Platform.Rendering.WordText>()!.Marker.A >= 1f).ToList();
                if (marked.Count > 1)
                {
                    faults.Add($"page {page} at {at:0.000} s: {string.Join(", ", marked.Select(w => w.SceneObject.Name))} are lit together");
                }
                else if (marked.Count == 1)
                {
                    var text = marked[0].GetComponent<Platform.Rendering.WordText>()!;
                    double contrast = Contrast(text.Color, text.Marker);
                    if (contrast < 4.5)
                    {
                        faults.Add($"page {page}: {marked[0].SceneObject.Name}'s letters are {contrast:0.00}:1 on their marker");
                    }

                    lit++;
                    litFrames = marked[0] == litWord ? litFrames + 1 : 1;
                    litWord = marked[0];
                    bool full = marked[0].SceneObject.Transform.LocalScale.X >= Pageweaver.Interaction.GTinkerText.HighlightScale - 0.01f;
                    if (full)
                    {
                        fullSize++;
                    }
                    else if (litFrames > 6)
                    {
                        faults.Add($"page {page}: {marked[0].SceneObject.Name} has not reached its lit size a tenth of a second after it lit");
                    }
                }
            }

            if (reading > 0 && lit < 0.9 * reading)
            {
                faults.Add($"page {page}: a word is lit in {lit} of the {reading} frames the voice reads");
            }

            bookReading += reading;
            bookFullSize += fullSize;

            session.Loader.LoadNextPage();
        }

        // A word grows in at its start; through the book it stands at its full size nearly all the time it is read.
        if (bookFullSize < 0.9 * bookReading)
        {
            faults.Add($"a word is lit at its full size in {bookFullSize} of the {bookReading} frames the voice reads");
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void The_cat_that_stretches_up_eases_back_to_her_own_size()
    {
        using var session = new ReaderSession(null, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = "catanddog";
        ShelfManager.SelectedBookFileName = "CatAndDog_EN_L1";
        session.Open();
        while (LoadAssetFromJSON.pageNumber < 4)
        {
            session.Loader.LoadNextPage();
            session.Step();
        }

        var cat = session.Object("Cat");
        float rest = cat.Transform.LocalScale.Y;
        Pageweaver.Performance.PerformanceSystem.SendPrompt(cat, cat, Pageweaver.Performance.PromptType.Click);
        var heights = new List<float>();
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            session.Step();
            heights.Add(cat.Transform.LocalScale.Y);
        }

        // Grown past her size, then on the way back at least one frame stands clearly between the peak and her size.
        int peak = heights.IndexOf(heights.Max());
        float tall = heights[peak];
        Assert.True(tall > rest * 1.1f, $"the cat grew only to {tall} from {rest}");
        Assert.Contains(heights.Skip(peak + 1), h => h > rest + (0.1f * (tall - rest)) && h < tall - (0.1f * (tall - rest)));
        Assert.Equal(rest, heights[^1], 3);
    }

    // WCAG's contrast ratio of two colours by their relative luminance.
    private static double Contrast(Platform.Rendering.Color a, Platform.Rendering.Color b)
    {
        static double Linear(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Platform.Rendering.Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
