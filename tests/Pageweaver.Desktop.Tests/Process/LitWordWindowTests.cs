using System.Globalization;
using System.Text.Json;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>Book pages narrating themselves in a real window, sampled frame after frame: a word is lit on its marker nearly all the time the voice reads, its letters stand out 4.5:1, and it covers no other word.</summary>
public sealed class LitWordWindowTests : IDisposable
{
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Pages whose first sentence is read without a pause: the book, language and level; the seconds after the page opens
    /// until that sentence's last word ends, and a moment after its short hold, before the next sentence, when none is lit.
    /// </summary>
    public static TheoryData<string, string, string, double, double> Pages() => new()
    {
        // "Hapa ni nyumbani karibu na mti mkubwa." is read from 0 to 4.105 s (with a pause of 0.2 s after "karibu"); "Jua" begins at 4.820 s.
        { "0", "swahili", "2", 4.105, 4.6 },

        // "Here is my home by the big tree." is read from 0 to 2.523 s; "The" begins at 3.240 s.
        { "0", "english", "2", 2.523, 3.0 },

        // "This is Cat." is read from 0 to 0.981 s; the next line begins at 1.700 s.
        { "2", "english", "1", 0.981, 1.45 },
    };

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public void Through_the_first_sentence_a_word_is_lit_in_nine_frames_of_ten_its_letters_4_5_to_1_covering_no_other_word(string book, string language, string level, double readUntil, double restTime)
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var script = new List<string>();
        int samples = (int)((readUntil - 0.1) / 0.1);
        for (int i = 0; i < samples; i++)
        {
            script.Add(i == 0 ? "wait 0.05" : "wait 0.1");
            script.Add($"screenshot {app.PathOf($"s{i}.png")}");
            script.Add($"dump {app.PathOf($"s{i}.json")}");
        }

        script.Add("quit");
        File.WriteAllLines(app.PathOf("narration.txt"), script);

        // Saving a picture holds a frame up, so the page at rest is taken in a run of its own, at its moment.
        var restRun = app.RunInWindow("--open-book", book, "--language", language, "--level", level, "--screenshot", app.PathOf("rest.png"), "--after", restTime.ToString(CultureInfo.InvariantCulture));
        Assert.True(restRun.ExitCode == 0, restRun.ToString());
        var rest = PngImage.Load(app.PathOf("rest.png"));
        Assert.True(new LitWordPicture(rest).Marker is null, $"no word is lit at {restTime:0.00} s, after the sentence and its hold");

        var result = app.RunInWindow("--open-book", book, "--language", language, "--level", level, "--script", app.PathOf("narration.txt"));
        Assert.True(result.ExitCode == 0, result.ToString());

        int reading = 0, lit = 0;
        var faults = new List<string>();
        for (int i = 0; i < samples; i++)
        {
            double at = DumpTime(app.PathOf($"s{i}.json"));
            if (at >= readUntil)
            {
                continue;
            }

            reading++;
            var picture = new LitWordPicture(PngImage.Load(app.PathOf($"s{i}.png")));
            if (picture.Marker is not { } marker || picture.Letters is null)
            {
                continue;
            }

            lit++;
            double contrast = picture.Contrast();
            if (contrast < 4.5)
            {
                faults.Add($"at {at:0.00} s the letters on the marker at {marker} are {contrast:0.00}:1");
            }

            var covered = picture.OtherWordsCovered(rest);
            if (covered.Count > 0)
            {
                faults.Add($"at {at:0.00} s the marker at {marker} covers or touches the words at {string.Join(", ", covered)}");
            }
        }

        Assert.True(reading >= samples / 2, $"only {reading} of {samples} pictures were taken while the voice read");
        Assert.True(lit >= 0.9 * reading, $"a word is lit in {lit} of the {reading} pictures taken while the voice read");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static double DumpTime(string path)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(path));
        return dump.RootElement.GetProperty("time").GetDouble();
    }
}
