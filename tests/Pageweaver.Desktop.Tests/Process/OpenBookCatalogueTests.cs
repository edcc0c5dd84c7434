using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// --open-book on catalogues the shelf copes with: it numbers books as the shelf's covers do (left-out entries take no
/// number) and opens the book the cover would, or ends with exit code 2 saying why.
/// </summary>
public sealed class OpenBookCatalogueTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    // The sample catalogue's books: 2 is catanddog (its first page says "Cat."), 3 is dayandnight ("The sun comes up.").
    private static JsonNode Book(int sample) => JsonNode.Parse(File.ReadAllText(Path.Combine(Samples, "catalogue.json")))!.AsArray()[sample]!.DeepClone();

    // A catanddog entry whose English first level is listed as level n: distinct entries, so none is a repeat.
    private static JsonNode CatAndDogAtLevel(int n)
    {
        var book = Book(2);
        book["BookTitleTranslations"]![0]!["BookLevel"] = n;
        return book;
    }

    // A book whose English first level names a story document its bundle lacks.
    private static JsonNode WithDocument(JsonNode book, string fileName)
    {
        book["BookTitleTranslations"]![0]!["BookFileName"] = fileName;
        return book;
    }

    // A book whose bundle is not in the streaming-assets folder.
    private static JsonNode WithBundle(JsonNode book, string bundle)
    {
        book["BookAssetBundleName"] = bundle;
        return book;
    }

    private static JsonArray Catalogue(string kind) => kind switch
    {
        "repeated" => [Book(2), Book(2), Book(3)],
        "wrong shape" => [42, "dayandnight", JsonNode.Parse("""{"BookAssetBundleName": 5}"""), null, Book(3)],
        "more than 5000" => [.. Enumerable.Range(1, 5050).Select(CatAndDogAtLevel)],
        "missing document" => [WithDocument(Book(2), "CatAndDog_EN_L9"), Book(3)],
        "missing bundle" => [WithBundle(Book(2), "nosuchbook"), Book(3)],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private string StreamingAssets(string kind)
    {
        var folder = app.PathOf("streaming");
        foreach (var bundle in new[] { "catanddog", "dayandnight" })
        {
            Directory.CreateDirectory(Path.Combine(folder, "AssetBundles"));
            File.Copy(Path.Combine(Samples, "AssetBundles", bundle), Path.Combine(folder, "AssetBundles", bundle));
        }

        File.WriteAllText(Path.Combine(folder, "catalogue.json"), Catalogue(kind).ToJsonString());
        return folder;
    }

    [Theory]
    [InlineData("missing document", "the story document \"catanddog_en_l9.json\" is missing from the bundle \"catanddog\".")]
    [InlineData("missing bundle", "Asset bundle \"nosuchbook\" was not found at ")]
    public void A_book_that_cannot_be_opened_is_refused_with_its_reason_and_exit_code_2(string kind, string reason)
    {
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.5\nquit\n");

        var result = app.RunHeadless("--streaming-assets", StreamingAssets(kind), "--open-book", "0", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--open-book 0 --language english --level 1: the book cannot be opened: " + reason, result.Error);
        Assert.DoesNotContain("Exception", result.Output + result.Error);
    }

    [Theory]
    [InlineData("repeated", "1", "1", "Text_sun", null)]
    [InlineData("repeated", "2", "1", null, "the book index lies outside the catalogue of 2 books.")]
    [InlineData("wrong shape", "0", "1", "Text_sun", null)]
    [InlineData("wrong shape", "1", "1", null, "the book index lies outside the catalogue of 1 books.")]
    [InlineData("more than 5000", "4999", "5000", "Text_Cat.", null)]
    [InlineData("more than 5000", "5000", "5001", null, "the book index lies outside the catalogue of 5000 books.")]
    public void The_book_opens_as_its_cover_would_or_the_refusal_says_why(string kind, string index, string level, string? wordOnPage0, string? refusal)
    {
        var dumpFile = app.PathOf("book.json");
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, $"wait 0.5\ndump {dumpFile}\nquit\n");

        var result = app.RunHeadless("--streaming-assets", StreamingAssets(kind), "--open-book", index, "--language", "english", "--level", level, "--script", script);

        Assert.DoesNotContain("Exception", result.Output + result.Error);
        if (refusal is not null)
        {
            Assert.True(result.ExitCode == 2, result.ToString());
            Assert.Contains(refusal, result.Error);
            Assert.Contains($"--open-book {index} --language english --level {level}: the catalogue in ", result.Error);
            return;
        }

        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        Assert.Equal("Books/Decodable/Global/BasicScene", dump.RootElement.GetProperty("scene").GetString());
        Assert.Contains(wordOnPage0, dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()));

        // Each catalogue problem is said once, though both the look-up and the book scene's start read the catalogue.
        var problems = result.Error.Split('\n').Where(line => line.Contains("The book catalogue")).ToList();
        Assert.NotEmpty(problems);
        Assert.Equal(problems.Distinct().Count(), problems.Count);
    }
}
