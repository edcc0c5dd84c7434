/*
 * Drives a WordFollower with scripts of heard words and checks what becomes of the page's words.
 * Follow replays a script on a fixed two-line page, calls Offer after chosen words and turns the
 * outcomes into one letter per page word, which the theories compare. The facts call the follower
 * directly, as they also check the steps it returns, its next position and its finished state.
 */
using Pageweaver.Reading;

namespace Pageweaver.Tests.Reading;

public sealed class WordFollowerTests
{
    // "This is my cat. Her name is Cat." on line 0, "This is my dog." on line 1.
    private static readonly string[] Page = ["this", "is", "my", "cat", "her", "name", "is", "cat", "this", "is", "my", "dog"];
    private static readonly int[] Lines = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1];

    /// <summary>Outcomes as letters by word: R read, O offered, S skipped, . waiting.</summary>
    private static string Follow(string heard, string offersAfter = "")
    {
        var follower = new WordFollower(Page, Lines);
        // The numbers are zero-based places among the heard words, not on the page: for "this is",
        // "1" offers once "is" has been heard, which marks page word 2, "my", as O.
        var offers = offersAfter.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var said = heard.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < said.Length; i++)
        {
            follower.Hear(said[i]);
            if (offers.Contains(i))
            {
                follower.Offer();
            }
        }

        return string.Concat(follower.Outcomes.Select(o => o switch
        {
            WordOutcome.Read => 'R',
            WordOutcome.Offered => 'O',
            WordOutcome.Skipped => 'S',
            _ => '.',
        }));
    }

    /// <summary>
    /// The cases pin how far a jump may go. After "this is", a lone "name" lies three words past
    /// the next one and changes nothing, while "this her name is" does skip three, as the words
    /// after "her" follow the page too.
    /// </summary>
    [Theory]
    [InlineData("this is my cat her name is cat this is my dog", "RRRRRRRRRRRR")]
    [InlineData("this is my my cat", "RRRR........")]
    [InlineData("this is my cat her name this is my cat her name is cat", "RRRRRRRR....")]
    [InlineData("this is cat her", "RRSRR.......")]
    [InlineData("this is her name", "RRSSRR......")]
    [InlineData("this is name", "RR..........")]
    [InlineData("this name is", "RR..........")]
    [InlineData("dog this is", "RR..........")]
    [InlineData("this is my cat her name is cat this my dog", "RRRRRRRRRSRR")]
    [InlineData("this is my cat her name is cat this is my dog dog this", "RRRRRRRRRRRR")]
    [InlineData("this is is cat this", "RRSR........")]
    [InlineData("this name is cat", "RRSR........")]
    [InlineData("this her name is", "RSSSRRR.....")]
    [InlineData("this is my dog his", "RRR.........")]
    [InlineData("this is my fish dog this is my", "RRR.........")]
    [InlineData("this is my fish is cat this", "RRRR........")]
    public void Heard_words_are_followed_in_order(string heard, string outcomes) => Assert.Equal(outcomes, Follow(heard));

    /// <summary>
    /// In the last case "cat" is offered after "my". The late "is my cat" could also match the "is"
    /// at place 6, yet nothing past the offered word changes.
    /// </summary>
    [Theory]
    [InlineData("this is", "1", "RRO.........")]
    [InlineData("this is my", "2", "RRRO........")]
    [InlineData("this is my cat", "3", "RRRRO.......")]
    [InlineData("this is my is my cat", "2", "RRRO........")]
    public void An_offered_word_moves_on_and_its_echo_is_let_pass(string heard, string offers, string outcomes) =>
        Assert.Equal(outcomes, Follow(heard, offers));

    [Fact]
    public void The_child_repeating_an_offered_word_does_not_skip_the_next()
    {
        var follower = new WordFollower(Page, Lines);
        follower.Hear("this");
        follower.Offer();
        follower.Hear("is");
        follower.Hear("my");
        Assert.Equal([WordOutcome.Read, WordOutcome.Offered, WordOutcome.Read], follower.Outcomes.Take(3));
        Assert.Equal(3, follower.Next);
    }

    [Fact]
    public void A_page_read_to_its_end_offers_nothing_more()
    {
        var follower = new WordFollower(["cat", "runs"], [0, 0]);
        Assert.Equal([new FollowStep(0, WordOutcome.Read)], follower.Hear("cat"));
        // An offer of the last word finishes the page without that word being heard.
        Assert.Equal(new FollowStep(1, WordOutcome.Offered), follower.Offer());
        Assert.True(follower.Finished);
        Assert.Null(follower.Offer());
        Assert.Empty(follower.Hear("runs"));
    }
}
