using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.StoryDocument;

namespace Pageweaver.Shelf;

/// <summary>
/// Whether a book can be opened: its bundle opens, holds its story document, and the document reads as a story with
/// pages. The shelf dims a cover whose book cannot be opened and a book named on the command line is refused, each
/// with the reason this gives, so a child never lands on a blank page with dead arrows.
/// </summary>
public static class StoryCheck
{
    /// <summary>Why the story document <paramref name="fileName"/> of the bundle <paramref name="bundleName"/> cannot be opened, or null when it can.</summary>
    public static string? Problem(EnginePaths paths, string bundleName, string fileName)
    {
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.OpenFromStreamingAssets(paths, bundleName);
        }
        catch (Exception ex) when (ex is AssetBundleException or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }

        var documentName = fileName.ToLowerInvariant() + ".json";
        try
        {
            if (bundle.Load<TextAsset>(documentName) is not { } document)
            {
                return $"the story document \"{documentName}\" is missing from the bundle \"{bundleName}\".";
            }

            return RecordReader.FromJson<StoryBookJson>(document.Text)?.pages is { Length: > 0 }
                ? null
                : $"the story document \"{documentName}\" of the bundle \"{bundleName}\" has no pages.";
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or AssetBundleException or IOException or InvalidDataException)
        {
            return $"the story document \"{documentName}\" of the bundle \"{bundleName}\" cannot be read: {ex.Message}";
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
