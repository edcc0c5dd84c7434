namespace Pageweaver.Robustness;

/// <summary>How a reader reads a page in the reading mode's benchmark.</summary>
public enum ReadingShape
{
    /// <summary>Every word in order, in one go.</summary>
    Clean = 0,

    /// <summary>The second word left out, and the first word after a sentence end too.</summary>
    LeftOut = 1,

    /// <summary>The middle word said twice, and the page started again from its first word once half of it is read.</summary>
    RepeatAndRestart = 2,

    /// <summary>A stall of 5 s before a word two thirds of the way in, which the book should offer.</summary>
    Stall = 3,

    /// <summary>Word by word, as a beginning reader reads: each word alone, with 1 to 2 s between words.</summary>
    WordByWord = 4,

    /// <summary>Talk that is not the page's (about a dog, the park and a snack) and no reading at all.</summary>
    OffPage = 5,
}
