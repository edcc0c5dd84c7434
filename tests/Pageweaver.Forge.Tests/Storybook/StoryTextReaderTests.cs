/*
 * Checks how StoryTextReader.Read turns a Markdown story into a title, pages of paragraphs,
 * credits and a level, and how it refuses a text that is no story. Two tests read the shared
 * Swahili sample, one for its pages and one for its facts, while the theories pass small texts of
 * their own.
 */
using Pageweaver.Forge.Storybook;

namespace Pageweaver.Forge.Tests.Storybook;

public sealed class StoryTextReaderTests
{
    /// <summary>
    /// Four "##" sections make three pages: the empty second one still counts, and the last, a list
    /// of facts, does not.
    /// </summary>
    private const string Translated = """
        # Mwanamume mrefu

        ##
        Jembe lake lilikuwa
        fupi mno.

        Ng'ombe "alikula".

        ##

        ##
        Mtu huyu alikuwa **mrefu** zaidi!

        ##
        * License: [CC-BY]
        * Text: Cornelius Gulere
        * Illustration: Catherine Groenewald
        * Translation: Ursula Nafula
        * Language: sw
        * Level: 2
        """;

    [Fact]
    public void A_page_per_section_with_its_paragraphs_lines_joined_and_emphasis_dropped()
    {
        var text = StoryTextReader.Read("sw", Translated);

        Assert.Equal("Mwanamume mrefu", text.Title);
        Assert.Equal(3, text.Pages.Count);
        Assert.Equal(["Jembe lake lilikuwa fupi mno.", "Ng'ombe \"alikula\"."], text.Pages[0]);
        Assert.Empty(text.Pages[1]);
        Assert.Equal(["Mtu huyu alikuwa mrefu zaidi!"], text.Pages[2]);
    }

    [Fact]
    public void The_facts_list_gives_the_makers_the_licence_and_the_level()
    {
        var text = StoryTextReader.Read("sw", Translated);

        Assert.Equal(new StoryCredits("Cornelius Gulere", "Catherine Groenewald", "Ursula Nafula", "CC BY"), text.Credits);
        Assert.Equal("2", text.Level);
    }

    [Theory]
    [InlineData("* Translated By: Little Zebra Books", "Little Zebra Books")]
    [InlineData("* Language: en", null)]
    public void A_translator_is_read_under_either_key_and_an_original_has_none(string fact, string? translator)
    {
        // The text has no Level line, so the level must be null whichever fact is put in.
        var text = StoryTextReader.Read("en", $"# T\n\n##\nA page.\n\n##\n* License: [CC-BY]\n* Text: A\n{fact}\n");

        Assert.Equal(translator, text.Credits.Translator);
        Assert.Null(text.Level);
    }

    /// <summary>
    /// The third text does have a "##" section, but it holds only facts, so it is refused for the
    /// same reason as a text with no section.
    /// </summary>
    [Theory]
    [InlineData("A story without a title.\n##\nWords.", "its first line is not a title (\"# Title\")")]
    [InlineData("# Only a title\n", "it has no page (a line \"##\" starts each page)")]
    [InlineData("# Only facts\n##\n* Text: Someone\n", "it has no page (a line \"##\" starts each page)")]
    public void A_text_that_is_no_story_is_refused_in_plain_words(string markdown, string reason)
    {
        var refused = Assert.Throws<InvalidDataException>(() => StoryTextReader.Read("en", markdown));

        Assert.Equal(reason, refused.Message);
    }
}
