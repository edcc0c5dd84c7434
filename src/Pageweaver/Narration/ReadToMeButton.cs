using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Narration;

/// <summary>
/// The "Read to me" button on every page of a book: a tap reads the page aloud from its first word with its words lit,
/// whatever the shelf's switch says and with the child reading aloud too; a tap while the page is read stops it. Its
/// picture shows a speaker, or a stop sign while the page is read. Each tap is a usage event.
/// </summary>
public sealed class ReadToMeButton : Component
{
    /// <summary>The name of the button's object under the canvas.</summary>
    public const string ObjectName = "Button_Read_To_Me";

    /// <summary>The name of the button's label.</summary>
    public const string LabelName = "Label_Read_To_Me";

    /// <summary>The usage label of a tap that starts the reading.</summary>
    public const string ReadLabel = "Button_Read_To_Me";

    /// <summary>The usage label of a tap that stops it.</summary>
    public const string StopLabel = "Button_Read_To_Me_Stop";

    /// <summary>The app resource of the button's picture while the page is not read.</summary>
    public const string ReadSprite = "Book/read_to_me";

    /// <summary>The app resource of its picture while the page is read.</summary>
    public const string StopSprite = "Book/read_to_me_stop";

    /// <summary>The page's stanza manager, which reads the page; set when the button is built.</summary>
    public GStanzaManager? stanzaManager;

    /// <summary>The button's picture; set when the button is built.</summary>
    public Image? image;

    private Sprite? readSprite;
    private Sprite? stopSprite;

    /// <summary>
    /// Makes <paramref name="button"/> (a page button with its picture) the "Read to me" button of
    /// <paramref name="stanzaManager"/>'s pages, with its label under it in the reader's language and <paramref name="labelFont"/>.
    /// </summary>
    public static ReadToMeButton Attach(SceneObject button, GStanzaManager stanzaManager, ReaderLanguage? language, FontAsset? labelFont)
    {
        var readToMe = button.AddComponent<ReadToMeButton>();
        readToMe.stanzaManager = stanzaManager;
        readToMe.image = button.GetComponent<Image>();
        button.GetComponent<Button>()?.OnClick.AddListener(readToMe.Toggle);

        var buttonRect = button.RectTransform!;
        var label = new SceneObject(LabelName, button.Parent, ui: true);
        var labelRect = label.RectTransform!;
        labelRect.AnchorMin = buttonRect.AnchorMin;
        labelRect.AnchorMax = buttonRect.AnchorMax;
        labelRect.SizeDelta = new Vector2(240, 50);
        labelRect.AnchoredPosition = buttonRect.AnchoredPosition - new Vector2(0, (buttonRect.SizeDelta.Y / 2) + 28);
        var text = label.AddComponent<WordText>();
        text.Font = labelFont;
        text.FontSize = 36;
        text.Color = LabelColor;
        text.Alignment = TextAlignment.Center;
        text.Text = ReaderPhrases.For(language).ReadToMe;
        text.RaycastTarget = false;
        return readToMe;
    }

    /// <summary>The label's colour: the dark ink of the page's words.</summary>
    public static readonly Color LabelColor = new(0.18f, 0.16f, 0.23f, 1f);

    /// <summary>The tap: stops the page while it is read ("Button_Read_To_Me_Stop"), else reads it from its first word ("Button_Read_To_Me").</summary>
    public void Toggle()
    {
        if (!stanzaManager.IsAlive())
        {
            return;
        }

        if (stanzaManager.IsReading())
        {
            stanzaManager.CancelAutoPlay();
            Report(StopLabel);
        }
        else if (stanzaManager.ReadFromStart())
        {
            Report(ReadLabel);
        }

        ShowState();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        readSprite = World.Resources.Load<Sprite>(ReadSprite);
        stopSprite = World.Resources.Load<Sprite>(StopSprite);
    }

    /// <summary>Keeps the picture in step with the reading, which also ends by itself or by a word tap.</summary>
    protected override void Update() => ShowState();

    private void ShowState()
    {
        var sprite = stanzaManager.IsAlive() && stanzaManager.IsReading() ? stopSprite : readSprite;
        if (image.IsAlive() && !ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
        }
    }

    private void Report(string label) => AnalyticsHelper.LogInAppTouch(label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
}
