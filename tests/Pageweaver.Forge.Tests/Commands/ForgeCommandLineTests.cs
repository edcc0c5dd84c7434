/*
 * Gives ForgeCommandLine.Invoke command lines it must refuse and checks the exit code, the error
 * text and the disk together. The refusals cover numbers that are malformed or out of range,
 * missing or surplus arguments, and options that need one another. The expected texts are compared
 * whole, so a change of wording in the commands has to be made here too.
 */
using Pageweaver.Forge.Commands;

namespace Pageweaver.Forge.Tests.Commands;

/// <summary>
/// Numbers must fit a signed 32-bit integer, so 2147483648 is one too many. A repeated option has
/// its later value checked as well: a good --level 1 does not excuse the --level 0 after it. A
/// level that is a valid number but missing from the shelf gets a message of its own.
/// </summary>
public sealed class ForgeCommandLineTests
{
    // Each line is refused before anything is read or written: exit code 2 and exactly one line naming the option and the reason.
    [Theory]
    [InlineData("import-epub a.epub out --id x", "--id takes the book's id: a whole number from -2147483648 to 2147483647, not \"x\".")]
    [InlineData("import-epub a.epub out --id 2147483648", "--id takes the book's id: a whole number from -2147483648 to 2147483647, not \"2147483648\".")]
    [InlineData("import-epub a.epub out --level two", "--level takes a reading level: a whole number from 1 to 2147483647, not \"two\".")]
    [InlineData("import-epub a.epub out --level 1 --level 0", "--level takes a reading level: a whole number from 1 to 2147483647, not \"0\".")]
    [InlineData("import-epub a.epub out --level 99999999999", "--level takes a reading level: a whole number from 1 to 2147483647, not \"99999999999\".")]
    [InlineData("import-epub a.epub out --level", "Required argument missing for option: '--level'.")]
    [InlineData("import-epub a.epub", "Required argument missing for command: 'import-epub'.")]
    [InlineData("validate", "Required argument missing for command: 'validate'.")]
    [InlineData("pack", "Required argument missing for command: 'pack'.")]
    [InlineData("validate a b", "Unrecognized command or argument 'b'.")]
    [InlineData("import-storybook stories --add-to-catalogue out --level 4", "--level 4 is not a level of the shelf, which has the levels 1, 2, 3.")]
    [InlineData("import-storybook stories --add-to-catalogue out --level zero", "--level takes a reading level: a whole number from 1 to 2147483647, not \"zero\".")]
    [InlineData("import-storybook stories --add-to-catalogue out --cores 0", "--cores takes a number of cores: a whole number from 1 to 2147483647, not \"0\".")]
    [InlineData("import-storybook stories", "Say where the books go: --add-to-catalogue STREAMING-ASSETS, --output DIR, or both.")]
    [InlineData("import-storybook --add-to-catalogue out", "Name at least one story folder or folder of stories (or --texts and --pictures).")]
    [InlineData("import-storybook --texts texts --add-to-catalogue out", "--texts and --pictures go together: the texts repository's folder and the pictures' folder.")]
    public void A_line_that_cannot_be_run_ends_with_exit_code_two_and_one_line(string args, string expected)
    {
        using var folder = new TempFolder();
        var error = new StringWriter();

        // A row is split at its spaces, so no argument in it can hold one. The word out becomes a
        // path inside the temporary folder, where the last assertion would see anything written.
        // Normal output is thrown away, so a message sent there would not count.
        var code = ForgeCommandLine.Invoke(args.Split(' ').Select(a => a == "out" ? Path.Combine(folder.Path, "out") : a).ToList(), TextWriter.Null, error);

        Assert.Equal(ForgeCommandLine.UsageError, code);
        // Empty pieces are dropped, so the final line break does not count as a second line; no
        // message at all fails too.
        Assert.Equal(expected, Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
        // Not even the output folder may be created before the line is refused.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }
}
