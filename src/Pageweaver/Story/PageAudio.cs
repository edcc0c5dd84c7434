using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Story;

/// <summary>The page assembly's sound steps: the page's narration clip, the words' own clips and the words' tap highlights.</summary>
internal static class PageAudio
{
    /// <summary>
    /// Puts the page's narration clip on the canvas's audio source (made on the first page). A page without a clip of
    /// its own gets none: keeping the previous page's recording would play it under this page's words.
    /// </summary>
    public static void LoadStanzaAudio(LoadAssetFromJSON loader)
    {
        var canvasObject = loader.CanvasTransform.SceneObject;
        var source = canvasObject.GetComponent<AudioSource>() ?? canvasObject.AddComponent<AudioSource>();
        if (!LoadAssetFromJSON.ValidatePageNumber(LoadAssetFromJSON.pageNumber))
        {
            return;
        }

        var audioFile = LoadAssetFromJSON.PageAt(LoadAssetFromJSON.pageNumber)?.audioFile;
        source.Clip = string.IsNullOrEmpty(audioFile) ? null : LoadAudioAsset(audioFile);
    }

    /// <summary>Gives word k of the page an audio source with the clip of timestamp k, for as many words as there are timestamps.</summary>
    public static void LoadAudios(LoadAssetFromJSON loader)
    {
        if (!LoadAssetFromJSON.ValidatePageNumber(LoadAssetFromJSON.pageNumber))
        {
            Log.Error("Unable to validate page index while loading audio");
            return;
        }

        if (LoadAssetFromJSON.PageAt(LoadAssetFromJSON.pageNumber)?.timestamps is not { } timestamps)
        {
            Log.Error("Page Timestamps object is null while trying to load audio for TextObjects");
            return;
        }

        for (int k = 0; k < timestamps.Length && k < loader.tinkerTextObjects.Count; k++)
        {
            if (!loader.tinkerTextObjects[k].IsAlive())
            {
                continue;
            }

            var source = loader.tinkerTextObjects[k].AddComponent<AudioSource>();
            if (timestamps[k] is { audio: { Length: > 0 } clipName })
            {
                source.Clip = LoadAudioAsset(clipName);
            }
        }
    }

    /// <summary>The open bundle's audio clip of that name, or null (silently when the bundle lacks it, with a warning for an empty name).</summary>
    public static AudioClip? LoadAudioAsset(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Could not find AudioClip " + name + " in AssetBundle!");
            return null;
        }

        var bundle = ShelfManager.LoadedAssetBundle;
        return bundle.IsAlive() ? bundle.Load<AudioClip>(name) : null;
    }

    /// <summary>The least time a tapped word stays lit, so that a word with a very short sound (or none) is still seen.</summary>
    public const float LeastTapLitSeconds = 0.6f;

    /// <summary>How long a tapped word stays lit: for its own sound's length, at least <see cref="LeastTapLitSeconds"/>.</summary>
    public static float TapLitSeconds(SceneObject word) =>
        MathF.Max(LeastTapLitSeconds, word.GetComponent<AudioSource>()?.Clip is { } clip && clip.IsAlive() ? clip.Length : 0f);

    /// <summary>
    /// Gives every word its yellow tap highlight, one instance under Click and PairedClick, invoked by the word itself
    /// and by the graphics the page's triggers paired with it.
    /// </summary>
    public static void LoadTextHighlights(LoadAssetFromJSON loader)
    {
        foreach (var word in loader.tinkerTextObjects.ToArray())
        {
            if (!word.IsAlive())
            {
                continue;
            }

            var highlight = PerformanceSystem.GetTweenPerformance<HighlightTextPerformance>(false, default, default, 1, 0, true, null);
            PerformanceSystem.AddPerformance(word, highlight, PromptType.Click, word);
            if (highlight is null)
            {
                continue;
            }

            highlight.Init(Color.Yellow, GTinkerText.HighlightScale, 0, TapLitSeconds(word), 0, true, null, null);
            if (word.GetComponent<GTinkerText>() is { } text)
            {
                foreach (var graphic in text.pairedGraphics)
                {
                    if (graphic.IsAlive())
                    {
                        highlight.AddInvoker(graphic.SceneObject);
                    }
                }
            }

            PerformanceSystem.AddPerformance(word, highlight, PromptType.PairedClick);
        }
    }
}
