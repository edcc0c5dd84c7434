/*
 * Checks what the importer makes of the W3C test publications against a second, independent
 * reading of their overlays by OverlayPar. Each test asks the shared fixture for a publication by
 * name; the first request in the class zips and imports it, and later requests get the same result
 * object, so no test may alter it. Words flattens the story into a list that can be matched with
 * the overlay's pars. The remaining tests look at the page layout, the bundle, the report file and
 * the catalogue entry of the same import.
 */
using System.IO.Compression;
using System.Text.Json;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Forge.Validation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>The three W3C EPUB 3 read-aloud test publications, imported and checked against their own overlays.</summary>
public sealed class ExternalPublicationTests(ImportedPublications publications) : IClassFixture<ImportedPublications>
{
    /// <summary>Every narrated word of the book in reading order, with its page and its timing in the page clip.</summary>
    // The words of the book's own pages, leaving out the credits pages the import adds before the end page.
    private static List<(int Page, string Text, TimeStampClass Time)> Words(EpubImportResult result)
    {
        var words = new List<(int, string, TimeStampClass)>();
        var pages = result.Story.pages!;
        for (var p = 0; p < pages.Length; p++)
        {
            // A skipped credits page still counts in p, so the page numbers handed on are indexes
            // into the whole story.
            if (result.CreditPages.Contains(p))
                continue;
            // Words and timestamps are paired by index alone. A doubled space in a text would give
            // an empty word here and fail the count, rather than shift every later word onto its
            // neighbour's time.
            var texts = pages[p].texts!.SelectMany(t => t.text.Split(' ')).ToList();
            Assert.Equal(texts.Count, pages[p].timestamps!.Length);
            words.AddRange(texts.Select((text, w) => (p, text, pages[p].timestamps![w])));
        }
        return words;
    }

    /// <summary>
    /// Walks the pars and the imported words side by side, turning each par's times in the
    /// recording into times in the page clip.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.All), MemberType = typeof(ImportedPublications))]
    public void Every_overlay_clip_becomes_its_words_in_order_timed_by_the_clip(string publication)
    {
        var result = publications.Get(publication);
        var pars = OverlayPar.Read(ImportedPublications.Source(publication), ImportedPublications.Overlays[publication]);
        var words = Words(result);
        var length = ImportedPublications.RecordingLength(publication);

        // The whole word lists must agree first, because the loop below hands words to pars by
        // count only.
        Assert.Equal(pars.SelectMany(p => p.Words), words.Select(w => w.Text));
        var next = 0;
        // Maps a page to the moment in the recording, in milliseconds, at which that page's clip
        // begins.
        var pageBegin = new Dictionary<int, int>();
        foreach (var par in pars)
        {
            var mine = words.GetRange(next, par.Words.Count);
            next += par.Words.Count;
            // Both ends are held to the recording's length. With a recording of 88000 ms, a par
            // from 87000 to 90000 keeps 1000 ms, and one from 90000 to 92000 becomes 88000 to
            // 88000, with no length at all.
            var (begin, end) = (Math.Min(par.Begin, length), Math.Min(par.End, length));
            // A clip of several sentences too long for one page goes on over the next pages, split between sentences;
            // each page's clip starts with its first word, so a part that starts a page starts at 0.
            var parts = mine.GroupBy(w => w.Page).ToList();
            // The parts must lie on pages that follow one another without a gap, so a sentence
            // can't jump over a page.
            Assert.Equal(Enumerable.Range(parts[0].Key, parts.Count), parts.Select(part => part.Key));
            var at = begin;
            foreach (var part in parts)
            {
                var first = part.First();
                if (part.Key != parts[0].Key)
                    Assert.Equal(0, first.Time.start);
                // TryAdd lets only the first part on a page set its beginning. If a page begins at
                // 2000 ms and a later par at 5000 ms, that par's first word must start at 3000; a
                // part lasting 4000 ms then moves the position to 9000, which must be the par's
                // end.
                pageBegin.TryAdd(part.Key, at);
                Assert.Equal(at - pageBegin[part.Key], first.Time.start);
                at += part.Last().Time.end - first.Time.start;
            }
            // Every clip starts and ends in its page clips where the overlay says, within the recording.
            Assert.Equal(end, at);
            for (var w = 1; w < mine.Count; w++)
            {
                // Times start again on a new page, so only neighbours on the same page have to
                // meet without a gap or overlap.
                if (mine[w].Page == mine[w - 1].Page)
                    Assert.Equal(mine[w - 1].Time.end, mine[w].Time.start);
            }
        }
        // Equality is allowed, as words past the end of a shorter recording start and end at the
        // same moment.
        Assert.All(words, w => Assert.True(w.Time.end >= w.Time.start));
    }

    /// <summary>
    /// The first three pars hold one word each, which Assert.Single proves while it unwraps them.
    /// Their overlay times are shifted by the first par's beginning, because the page clip counts
    /// from 0.
    /// </summary>
    [SkippableFact]
    public void Word_level_clips_time_their_words_exactly_and_make_one_stanza()
    {
        var page = publications.Get(ImportedPublications.WordLevel).Story.pages![0];
        var pars = OverlayPar.Read(ImportedPublications.Source(ImportedPublications.WordLevel), ImportedPublications.Overlays[ImportedPublications.WordLevel]);

        Assert.Equal("Call me Ishmael.", page.texts![0].text);
        Assert.Equal(["Call", "me", "Ishmael."], pars.Take(3).Select(p => Assert.Single(p.Words)));
        Assert.Equal(pars.Take(3).Select(p => (p.Begin - pars[0].Begin, p.End - pars[0].Begin)), page.timestamps!.Take(3).Select(t => (t.start, t.end)));
    }

    [SkippableFact]
    public void A_sentence_clip_is_shared_by_its_words_in_proportion_to_their_length()
    {
        var result = publications.Get(ImportedPublications.WordLevel);
        var timestamps = result.Story.pages![0].timestamps!;
        // The fourth par follows three pars of one word, so its words begin at timestamp 3. All of
        // them must be on the first page for these indexes to hold.
        var sentence = OverlayPar.Read(ImportedPublications.Source(ImportedPublications.WordLevel), ImportedPublications.Overlays[ImportedPublications.WordLevel])[3];
        var words = sentence.Words.Select((text, i) => (text.Length, Duration: timestamps[3 + i].end - timestamps[3 + i].start)).ToList();

        Assert.Equal(sentence.End - sentence.Begin, words.Sum(w => w.Duration));
        // The durations must add up to the clip exactly, while each word may be 1 ms off its
        // share, since times are whole milliseconds. At 60 ms a character, a word of five
        // characters may last 299 to 301 ms.
        var perCharacter = (double)(sentence.End - sentence.Begin) / words.Sum(w => w.Length);
        Assert.All(words, w => Assert.InRange(w.Duration, w.Length * perCharacter - 1, w.Length * perCharacter + 1));
        Assert.Contains(result.Report.Spread, line => line.StartsWith("EPUB/mobydick.xhtml#c01s0002 ", StringComparison.Ordinal) && line.Contains("38 words over 14386 ms", StringComparison.Ordinal));
        // A clip listed as spread had its time divided among several words; an element with its
        // own word clip must not appear there.
        Assert.DoesNotContain(result.Report.Spread, line => line.Contains("#c01w0000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Credits pages are checked like story pages here; only the last page is set apart. A page
    /// without words passes only if it shows a picture, and y keeps half a font size away from the
    /// top and bottom of the text area.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.All), MemberType = typeof(ImportedPublications))]
    public void Pages_fit_the_view_and_the_book_ends_with_the_end_page(string publication)
    {
        var pages = publications.Get(publication).Story.pages!;

        Assert.All(pages[..^1], page => Assert.Equal("GSManager", page.script));
        Assert.All(pages[..^1], page => Assert.True(page.texts!.Length > 0 || page.gameObjects!.Any(g => g.label == "Picture")));
        Assert.All(pages[..^1].SelectMany(p => p.texts!), t => Assert.InRange(t.y, PicturePageLayout.Bottom + PicturePageLayout.FontSize / 2, PicturePageLayout.Top - PicturePageLayout.FontSize / 2));
        Assert.All(pages[..^1].SelectMany(p => p.texts!), t => Assert.InRange(t.x, PicturePageLayout.Left, PicturePageLayout.Right));
        Assert.Equal("EndPage", pages[^1].script);
        Assert.Equal(["Background", "Home", "ReadAgain"], pages[^1].gameObjects!.Select(g => g.label));
    }

    [SkippableTheory]
    [InlineData(ImportedPublications.FixedLayout, 3)]
    [InlineData(ImportedPublications.TwoChapters, 2)]
    public void Each_narrated_spine_item_is_one_page_when_its_text_fits(string publication, int narratedItems)
    {
        var result = publications.Get(publication);
        // The one added is the end page: three narrated items make four pages once the credits
        // pages are taken off.
        Assert.Equal(narratedItems + 1, result.Story.pages!.Length - result.CreditPages.Count);
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.All), MemberType = typeof(ImportedPublications))]
    public void The_bundle_passes_forge_validate(string publication)
    {
        using var contents = BundleContents.Open(publications.Get(publication).BundlePath);

        Assert.Empty(BundleValidator.Validate(contents));
    }

    [SkippableFact]
    public void The_page_clip_and_the_word_clips_last_as_long_as_their_timings()
    {
        var result = publications.Get(ImportedPublications.WordLevel);
        var page = result.Story.pages![0];
        var bundle = AssetBundle.Open(result.BundlePath);

        // Clip lengths are in seconds and timestamps in milliseconds, hence the factor of 1000.
        // The 5 ms either way leaves room for small differences in the length of the encoded
        // sound.
        var clip = bundle.Load<AudioClip>(page.audioFile)!;
        Assert.InRange(clip.Length * 1000, page.timestamps![^1].end - 5, page.timestamps[^1].end + 5);
        foreach (var word in page.timestamps.Take(20))
            Assert.InRange(bundle.Load<AudioClip>(word.audio)!.Length * 1000, word.end - word.start - 5, word.end - word.start + 5);
        // The recording is there: the first word is louder than silence.
        Assert.Contains(bundle.Load<AudioClip>(page.timestamps[0].audio)!.GetSamples(), s => Math.Abs(s) > 0.05f);
        // This destroys the loaded clips as well, so it has to come after the last read of their
        // samples.
        bundle.Unload(unloadAllLoadedObjects: true);
    }

    [SkippableFact]
    public void A_missing_audio_file_is_reported_and_its_words_keep_the_overlays_times_without_word_clips()
    {
        var result = publications.Get(ImportedPublications.WordLevelWithoutAudio);

        Assert.Contains("EPUB/audio/mobydick.mp4 is missing from the EPUB: the words it narrates are timed as the overlay says but silent (give a copy with --audio-stand-in EPUB/audio/mobydick.mp4=FILE).",
            result.Report.NotCarriedOver);
        // A silent word carries an empty string, not null, and the same holds on each page of the
        // book.
        Assert.All(result.Story.pages!.SelectMany(p => p.timestamps!), t => Assert.Equal("", t.audio));
        Assert.Contains("Not carried over:\n", File.ReadAllText(result.ReportPath));
    }

    [SkippableFact]
    public void A_stand_in_recording_shorter_than_the_overlay_cuts_the_clips_at_its_end_and_the_words_past_it_have_no_time_or_clip()
    {
        var result = publications.Get(ImportedPublications.WordLevel);

        Assert.Contains(result.Report.Made, line => line.StartsWith("EPUB/audio/mobydick.mp4 read from its stand-in ", StringComparison.Ordinal));
        Assert.Contains(result.Report.Clamped, line => line.StartsWith("EPUB/mo/mobydick.smil ", StringComparison.Ordinal)
            && line.EndsWith(", but the file ends at 88.000 s: its words get no time and no voice.", StringComparison.Ordinal));
        // The index ^2 is the page just before the end page. Its last word must have no clip and
        // no duration, which is how the import marks words it has no sound for.
        var last = result.Story.pages![^2].timestamps![^1];
        Assert.Equal("", last.audio);
        Assert.Equal(last.start, last.end);
    }

    /// <summary>
    /// Each row is compared as a whole line, first with the report object and then with the written
    /// file, where it stands behind its list marker. A changed wording in the importer therefore
    /// fails here until the row is changed too.
    /// </summary>
    [SkippableTheory]
    [InlineData(ImportedPublications.FixedLayout, "EPUB/content_001.xhtml: left out: no media overlay narrates it and it has no page picture.")]
    [InlineData(ImportedPublications.FixedLayout, "EPUB/page_001.xhtml: 2 words that no overlay clip narrates are left out: \"First page\".")]
    [InlineData(ImportedPublications.FixedLayout, "style sheets (EPUB/fixed.css) are not carried over: the reader lays every page out its own way.")]
    [InlineData(ImportedPublications.FixedLayout, "fonts (EPUB/fonts/STIXTwoText-Regular.otf, EPUB/fonts/le-murmure.otf) are not carried over: every word is drawn with the reader's font.")]
    [InlineData(ImportedPublications.TwoChapters, "EPUB/mo/ch1.smil par 4: it reads the text element EPUB/ch1.xhtml#mo-3 again (as par 3 did); the text is shown again with it.")]
    [InlineData(ImportedPublications.TwoChapters, "EPUB/ch1.xhtml: 30 words that no overlay clip narrates are left out: \"Lorem ipsum dolor sit amet consectetur adipisicing elit. Modi quia dolor ipsa ...\".")]
    public void What_is_not_carried_over_is_listed_in_the_report(string publication, string line)
    {
        var result = publications.Get(publication);

        Assert.Contains(line, result.Report.NotCarriedOver);
        Assert.Contains("  - " + line + "\n", File.ReadAllText(result.ReportPath));
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.All), MemberType = typeof(ImportedPublications))]
    public void The_catalogue_entry_names_the_bundle_its_cover_and_the_story_document(string publication)
    {
        var result = publications.Get(publication);
        using var entry = JsonDocument.Parse(File.ReadAllText(result.EntryPath));
        var root = entry.RootElement;

        Assert.Equal(result.BundleName, root.GetProperty("BookAssetBundleName").GetString());
        var cover = Assert.Single(root.GetProperty("BookCover").EnumerateArray().ToList());
        Assert.Equal(0, cover.GetProperty("BookLanguage").GetInt32());
        // The cover's name is taken relative to the folder of the entry file, so the picture must
        // have been written beside it or below it.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(result.EntryPath)!, cover.GetProperty("BookCoverSprite").GetString()!)));
        var title = Assert.Single(root.GetProperty("BookTitleTranslations").EnumerateArray().ToList());
        Assert.Equal(1, title.GetProperty("BookLevel").GetInt32());
        using var zip = ZipFile.OpenRead(result.BundlePath);
        // The bundle is opened as a plain zip. Entry names are matched by case, so the document's
        // name is lowered first: a BookFileName of Book0 would be looked up as stories/book0.json.
        Assert.NotNull(zip.GetEntry($"stories/{title.GetProperty("BookFileName").GetString()!.ToLowerInvariant()}.json"));
    }
}
