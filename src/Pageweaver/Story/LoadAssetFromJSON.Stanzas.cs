using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Assets.Templates;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Story;

/// <summary>Stanza text layout: every stanza becomes one line of word objects under the canvas, centred or placed by hand.</summary>
public partial class LoadAssetFromJSON
{
    /// <summary>The app resource the stanza objects are copied from.</summary>
    public const string StanzaTemplatePath = "Prefabs/StanzaObject";

    /// <summary>The app resource of the words' animator controller.</summary>
    public const string WordAnimatorControllerPath = "TextAnimations/textzoomcontroller";

    /// <summary>The bundle's font asset every word is drawn in.</summary>
    public const string MainFontName = "MainFont";

    /// <summary>The text shader that draws words over the scene.</summary>
    public const string OverlayTextShader = "TextMeshPro/Distance Field Overlay";

    /// <summary>
    /// The most words one page is given. A picture-book page holds a few dozen; a document that asks for many
    /// thousands would freeze the page for minutes, so the text past this many words is left out.
    /// </summary>
    public const int MaxWordsPerPage = 400;

    /// <summary>The trailing space taken off a line's length before it is centred.</summary>
    private const float TrailingSpace = 30;

    /// <summary>
    /// Builds every stanza and word of the current page, stepping each stanza line 55 below the one before, or as much
    /// more as a lit word needs to grow without reaching the next line (<see cref="HighlightRoom.LineStep"/>).
    /// </summary>
    public void LoadStanzaData()
    {
        if (storyBookJson is null)
        {
            Log.Error("Unable to load stanza data due to Story Book Json being null");
            return;
        }

        startingY = storyBookJson.textStartPositionY;
        var canvasStanzaManager = CanvasTransform.SceneObject.GetComponent<GStanzaManager>();
        if (stanzaManager.IsAlive())
        {
            if (stanzaManager.stanzas is null)
            {
                stanzaManager.stanzas = [];
            }
            else
            {
                stanzaManager.stanzas.Clear();
            }
        }

        if (!ValidatePageNumber(pageNumber))
        {
            Log.Error("Unable to validate page index while loading stanza data");
            return;
        }

        var texts = storyBookJson.pages![pageNumber].texts ?? [];
        if (texts.Sum(t => SplitWords(t?.text).Length) > MaxWordsPerPage)
        {
            Log.Warning("Page {0} has more than {1} words; the text after its first {1} words is left out.", pageNumber, MaxWordsPerPage);
        }

        float lineStep = height + minLineSpace;
        if (WordFont() is { } font)
        {
            var words = texts.SelectMany(t => SplitWords(t?.text)).Take(MaxWordsPerPage);
            lineStep = HighlightRoom.LineStep(font, storyBookJson.textFontSize, words, lineStep);
        }

        foreach (var text in texts)
        {
            if (CreateStanza(0, 0) is not { } stanza)
            {
                Log.Error("Unable to create stanza object");
                return;
            }

            stanza.stanzaManager = canvasStanzaManager;
            stanzaObjects.Add(stanza.SceneObject);
            if (stanzaManager.IsAlive())
            {
                stanzaManager.stanzas!.Add(stanza);
            }

            stanza.stanzaValue = text;
            TokenizeStanza(stanza);
            if (texts.Length >= 2)
            {
                startingY -= lineStep;
            }

            if (tinkerTextObjects.Count >= MaxWordsPerPage)
            {
                break;
            }
        }
    }

    /// <summary>True exactly when <paramref name="i_nWordNumber"/> is a word number of the current page.</summary>
    public bool ValidateTinkerTextObject(int i_nWordNumber) =>
        i_nWordNumber >= 0 && tinkerTextObjects is not null && i_nWordNumber < tinkerTextObjects.Count;

    /// <summary>The words of a stanza text: every space (code 32) ends a word, so two spaces in a row give an empty word.</summary>
    internal static string[] SplitWords(string? i_text) => (i_text ?? string.Empty).Split(' ');

    /// <summary>A new stanza object under the canvas, copied from the app's stanza template; none (reported) when the template is missing or lacks its stanza component.</summary>
    public StanzaObject? CreateStanza(float x, float y)
    {
        if (World.Resources.Load<ObjectTemplate>(StanzaTemplatePath) is not { } template)
        {
            Log.Error("Unable to load StanzaObject");
            return null;
        }

        var copy = template.Instantiate(CanvasTransform.SceneObject);
        if (copy.GetComponent<StanzaObject>() is not { } stanza)
        {
            Log.Error("Unable to get StanzaObject component from newly instantiated Stanza prefab. Destroying game object");
            World.DestroyImmediate(copy);
            return null;
        }

        return stanza;
    }

    /// <summary>
    /// Splits the stanza's text into words, lays them out left to right on one line with the word space after each, or
    /// the wider gap two words need so that neither reaches the other while lit (<see cref="HighlightRoom.Gaps"/>), and places the line.
    /// </summary>
    public void TokenizeStanza(StanzaObject i_rcStanza)
    {
        j = 0;
        var words = SplitWords(i_rcStanza.stanzaValue?.text);
        var gaps = WordFont() is { } font ? HighlightRoom.Gaps(font, storyBookJson?.textFontSize ?? 0, words, minWordSpace) : [];
        foreach (var word in words)
        {
            if (tinkerTextObjects.Count >= MaxWordsPerPage)
            {
                break;
            }

            // Every word is followed by the word space; a word a lit neighbour would reach is moved on by the rest of its gap.
            if (j > 0 && j - 1 < gaps.Length)
            {
                width += gaps[j - 1] - minWordSpace;
            }

            var text = CreateText(i_rcStanza, startingXText + width, startingYText, word, storyBookJson?.textFontSize ?? 0, Color.Black);
            i_rcStanza.tinkerTexts.Add(text);
            j++;
        }

        if (i_rcStanza.SceneObject.RectTransform is { } stanzaRect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(stanzaRect);
        }

        width = 0;
        alignText(stanzaLength - TrailingSpace, i_rcStanza);
    }

    /// <summary>
    /// Creates one word object "Text_" + word under the stanza: a text in the book's font size and "MainFont", sized
    /// to its preferred size, with its left edge at <paramref name="x"/>; the running line width grows by the word's
    /// width and the word space. The font-size argument is not used.
    /// </summary>
    public GTinkerText CreateText(StanzaObject i_rcParent, float x, float y, string i_strText, int i_nFontSize, Color i_color)
    {
        var wordObject = new SceneObject("Text_" + i_strText, i_rcParent.SceneObject, ui: true);
        var text = wordObject.AddComponent<WordText>();
        text.Text = i_strText;
        text.Color = i_color;
        text.FontSize = storyBookJson?.textFontSize ?? 0;
        wordObject.Transform.LocalScale = Vector3.One;
        if (WordFont() is { } font)
        {
            text.Font = font;
        }

        if (text.FontSharedMaterial is { } fontMaterial)
        {
            fontMaterial.ShaderName = OverlayTextShader;
        }

        var fitter = wordObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var group = wordObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        text.Alignment = TextAlignment.TopLeft;

        var rect = wordObject.RectTransform!;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        float wordWidth = rect.Rect.Width;
        rect.AnchoredPosition = new Vector2(x + (0.5f * wordWidth), y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        width = width + rect.Rect.Width + minWordSpace;
        stanzaLength = width;

        var animator = wordObject.AddComponent<Animator>();
        animator.Controller = World.Resources.Load<AnimatorController>(WordAnimatorControllerPath);

        var word = wordObject.AddComponent<GTinkerText>();
        word.stanza = wordObject.GetComponentInParent<StanzaObject>();
        tinkerTextObjects.Add(wordObject);
        return word;
    }

    // The open bundle's "MainFont", which every word is drawn and measured in; none when the bundle lacks it.
    private static FontAsset? WordFont() =>
        ShelfManager.LoadedAssetBundle.IsAlive() ? ShelfManager.LoadedAssetBundle.Load<FontAsset>(MainFontName) : null;

    /// <summary>
    /// Places a stanza: at its record's (x, y) when it has a custom position, else centred on the canvas's
    /// horizontal origin at the current <see cref="startingY"/>; <see cref="startingX"/> keeps the x given.
    /// </summary>
    public void alignText(float i_fLength, StanzaObject? i_rcStanza)
    {
        if (!i_rcStanza.IsAlive() || i_rcStanza.stanzaValue is not { } record)
        {
            return;
        }

        if (record.customPosition)
        {
            startingX = record.x;
            i_rcStanza.Transform.LocalPosition = new Vector3(record.x, record.y, 0f);
        }
        else
        {
            startingX = -0.5f * i_fLength;
            i_rcStanza.Transform.LocalPosition = new Vector3(startingX, startingY, 0f);
        }
    }
}
