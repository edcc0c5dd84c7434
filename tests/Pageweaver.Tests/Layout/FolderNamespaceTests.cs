/*
 * Checks that a source file's namespace follows from its path. The test finds each project under
 * the four top folders, walks its .cs files, and compares the first namespace line in the text
 * with the project's file name joined to the subfolders. Mismatches are collected, so one failure
 * lists them together.
 */
using System.Text.RegularExpressions;

namespace Pageweaver.Tests.Layout;

public sealed partial class FolderNamespaceTests
{
    private static readonly string Repository = Path.GetDirectoryName(SampleLibrary.StreamingAssets)!;

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_project_and_folders()
    {
        var astray = new List<string>();
        foreach (var project in new[] { "src", "tools", "tests", "bench" }.SelectMany(top => Directory.EnumerateFiles(Path.Combine(Repository, top), "*.csproj", SearchOption.AllDirectories)))
        {
            var root = Path.GetDirectoryName(project)!;
            var name = Path.GetFileNameWithoutExtension(project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file);
                // A file beside the project file has an empty directory part; dropping empty
                // entries leaves no folders, so the project name alone is expected.
                var folders = Path.GetDirectoryName(relative)!.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
                if (folders.FirstOrDefault() is "bin" or "obj")
                {
                    continue;
                }

                string expected = string.Join('.', folders.Prepend(name));
                var declared = NamespaceLine().Match(File.ReadAllText(file));
                // Only Program.cs may lack a namespace line; if it has one, it is compared like
                // the others.
                if (declared.Success ? declared.Groups[1].Value != expected : Path.GetFileName(file) != "Program.cs")
                {
                    astray.Add($"{Path.GetRelativePath(Repository, file)}: {(declared.Success ? declared.Groups[1].Value : "no namespace")}, not {expected}");
                }
            }
        }

        Assert.True(astray.Count == 0, "Move these files to the folder of their namespace:\n" + string.Join("\n", astray.Order()));
    }

    /// <summary>
    /// The semicolon is required, so a namespace with a braced body counts as none.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
