namespace Pageweaver.Desktop.Tests.Process;

/// <summary>Book pages narrating themselves in a real window: the lit word, screenshotted at its peak, is seen and covers no other word.</summary>
public sealed class LitWordWindowTests : IDisposable
{
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Pages whose narration lights a word at a known moment: the book, language and level; the peak of the word's
    /// highlight (halfway through it, seconds after the page opens) and a moment between two words when none is lit.
    /// </summary>
    public static TheoryData<string, string, string, double, double> Pages() => new()
    {
        // "Hapa ni nyumbani karibu na mti mkubwa.": "nyumbani" is read from 0.749 to 1.638 s; "karibu" ends at 2.470 s
        // and "na" begins at 2.672 s.
        { "0", "swahili", "2", 1.19, 2.57 },

        // "This is Cat." over "This is Dog.": "Cat." is read from 0.447 to 0.981 s, the next line from 1.700 s.
        { "2", "english", "1", 0.72, 1.35 },
    };

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public void At_its_peak_the_lit_word_stands_out_three_to_one_and_covers_no_letter_of_another_word(string book, string language, string level, double peakTime, double restTime)
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var peakShot = app.PathOf("peak.png");
        var restShot = app.PathOf("rest.png");
        var script = app.PathOf("narration.txt");
        File.WriteAllText(script, FormattableString.Invariant($"wait {peakTime}\nscreenshot {peakShot}\nwait {restTime - peakTime}\nscreenshot {restShot}\nquit\n"));

        var result = app.RunInWindow("--open-book", book, "--language", language, "--level", level, "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var lit = new LitWordPicture(PngImage.Load(peakShot));
        Assert.True(lit.Letters is not null, "a word is lit in the text band");
        var (x0, y0, x1, y1) = lit.Letters!.Value;
        Assert.True(new LitWordPicture(PngImage.Load(restShot)).Letters is null, "no word is lit between two words");
        double contrast = lit.Contrast();
        Assert.True(contrast >= 3, $"the lit word at ({x0}, {y0}) to ({x1}, {y1}) stands out {contrast:0.00}:1 against what surrounds it");
        var covered = lit.OtherWordsCovered(PngImage.Load(restShot));
        Assert.True(covered.Count == 0, $"the lit word at ({x0}, {y0}) to ({x1}, {y1}) covers or touches the words at {string.Join(", ", covered)}");
    }
}
