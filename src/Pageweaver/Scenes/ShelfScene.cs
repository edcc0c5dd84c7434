/*
 * Builds the shelf screen in code, creating scene objects, loading their art and sounds from the
 * app's resources and handing the finished parts to the components that run them. Build sets up
 * the camera, usage log, canvas and catalogue first, then the shelf's controls, then the settings
 * page with its book panels and gate, and lastly the manager that links shelf and catalogue. The
 * private helpers share one pattern: Element or Filling makes a placed object, components are
 * added, and references go into public fields of the owning component. Creation order matters,
 * because later siblings lie over earlier ones and take their taps. Overlays and pages are built
 * whole and then switched off, their owners keeping the references.
 */
using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Settings;
using Pageweaver.Shelf;

namespace Pageweaver.Scenes;

/// <summary>
/// The shelf scene, where the app starts: on a 1920 x 1080 canvas, the language toggle, the three reading-level
/// buttons and the auto-narrate switch along the top, six cover slots on two wooden shelves, the paging arrows at the
/// sides, and in the bottom-right corner the small button that opens the teachers' settings page when held; the
/// catalogue read from the streaming-assets folder; the shelf screen wired to all of them; the shelf manager, which
/// sets the screen up when the scene starts and launches the book scene; and the local usage log.
/// </summary>
public static class ShelfScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "shelf";

    /// <summary>The cover slots in a row.</summary>
    public const int Columns = 3;

    /// <summary>The rows of cover slots.</summary>
    public const int Rows = 2;

    /// <summary>The size of a cover slot with its border, in canvas units (a 4:3 cover inside a 20-unit border).</summary>
    public static readonly Vector2 SlotSize = new(488, 378);

    /// <summary>
    /// Used as the cover's margin inside its slot: 488 x 378 less 20 on each side leaves a cover of
    /// 448 x 338, with the tinted border showing around it.
    /// </summary>
    private const float BorderWidth = 20f;
    /// <summary>
    /// The canvas centre is zero, so on a 1080-high canvas this row's centre lies 100 units below
    /// the top edge. The tallest control in it, a 180-unit level button, reaches 530 of the 540
    /// available.
    /// </summary>
    private const float TopBarY = 440f;
    /// <summary>
    /// One entry per column, so its length must match Columns. Slots 488 wide at a 540 step leave
    /// gaps of 52, and the outer ones end at 784, just short of the side arrows, which begin at
    /// 790.
    /// </summary>
    private static readonly float[] ColumnX = [-540f, 0f, 540f];
    /// <summary>
    /// One entry per row, upper first, so its length must match Rows. The upper slots reach up to
    /// 339, under the level buttons' lower edge at 350, and the two rows are 50 units apart.
    /// </summary>
    private static readonly float[] RowY = [150f, -278f];
    private static readonly Color OverlayShade = new(0.08f, 0.07f, 0.15f, 0.6f);
    /// <summary>
    /// Shared by the settings page and the teachers' gate. Its alpha of 0.55 lets the shelf show
    /// dimly behind them.
    /// </summary>
    private static readonly Color SettingsShade = new(0.08f, 0.07f, 0.15f, 0.55f);
    /// <summary>
    /// Despite its name, this track colour and the fill below belong to every bar ProgressBar
    /// makes, so changing them also changes the progress bar for adding books.
    /// </summary>
    private static readonly Color SettingsHoldTrack = new(0.18f, 0.16f, 0.23f, 0.7f);
    private static readonly Color SettingsHoldFill = new(1f, 0.84f, 0.04f, 1f);
    /// <summary>
    /// With a button 132 units square, the right edge falls at 941 of 960 and the bottom edge at
    /// -536 of -540. Moving it further out or enlarging it soon pushes it off the canvas.
    /// </summary>
    private static readonly Vector2 SettingsButtonPosition = new(875, -470);

    /// <summary>The name of the teachers' gate's object, shown over the shelf while the gate asks its sums.</summary>
    public const string TeachersGateName = "TeachersGate";
    /// <summary>
    /// Used for the settings panel and for both book panels, which must cover it completely. At
    /// 1040 high it leaves 20 units of canvas above and below, and the controls inside are placed
    /// by numbers that assume this size.
    /// </summary>
    private static readonly Vector2 SettingsPanelSize = new(1320, 1040);

    /// <summary>The least width and height of a settings or shelf button, in canvas units: 88 pixels in a 1280 x 720 window, for a small finger.</summary>
    public const float MinimumTarget = 132f;

    // A switch keeps its art's 2:1 shape at the least target height.
    private static readonly Vector2 SwitchSize = new(2 * MinimumTarget, MinimumTarget);

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static SceneRegistry Register(SceneRegistry registry) => registry.Register(Name, Build);

    /// <summary>Builds the scene's objects in <paramref name="world"/>, with their authored fields set.</summary>
    public static void Build(World world)
    {
        var resources = world.Resources;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // Half the view's height in world units, at 100 canvas units to one world unit: 1080 / 200
        // = 5.4.
        camera.OrthographicSize = Canvas.ReferenceHeight / 200f;
        camera.BackgroundColor = new Color(1f, 0.95f, 0.84f, 1f);

        // The usage log wakes first, so it records every report of the shelf visit.
        new SceneObject(DataCollection.ObjectName).AddComponent<DataCollection>();

        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvasObject.AddComponent<Canvas>();

        // Children keep the local positions their anchors gave them, so the canvas has its reference size before they are placed.
        canvasObject.RectTransform!.SizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // The first child of the canvas, so everything added later is drawn over it.
        var background = Element(canvasObject, "Background", new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Vector2.Zero);
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Sprite = resources.Load<Sprite>(ShelfResources.Background);
        // A picture that only decorates must not catch presses; the same setting recurs below on
        // borders, spinners, bars and labels.
        backgroundImage.RaycastTarget = false;

        var catalogueObject = new SceneObject("BookInfoManager");
        var catalogue = catalogueObject.AddComponent<BookInfoManager>();
        // The catalogue is read while the scene is being built, so the list is already filled when
        // the shelf, the books page and the manager receive their references.
        catalogue.m_bookInfos = BookCatalogue.Load(world.Paths);

        // Holds the shelf's logic and references only. The controls made below are its siblings
        // under the canvas, not its children, so switching this object off would not hide them.
        var uiObject = new SceneObject("ShelfUI", canvasObject, ui: true);
        var shelf = uiObject.AddComponent<ShelfUI>();
        shelf.m_readerLanguageToggle = LanguageToggle(canvasObject, resources);
        shelf.m_bookLevelButtons = LevelButtons(canvasObject, resources);
        shelf.m_bookCovers = CoverSlots(canvasObject, resources);
        shelf.m_navigationButtonLeft = Arrow(canvasObject, "ArrowLeft", resources.Load<Sprite>(ShelfResources.ArrowLeft), -865f);
        shelf.m_navigationButtonRight = Arrow(canvasObject, "ArrowRight", resources.Load<Sprite>(ShelfResources.ArrowRight), 865f);

        var narrate = Element(canvasObject, "AutoNarrateButton", new Vector2(170, 170), new Vector2(790, TopBarY));
        shelf.m_bookAutoNarrateSpriteOn = resources.Load<Sprite>(ShelfResources.NarrateOn);
        shelf.m_bookAutoNarrateSpriteOff = resources.Load<Sprite>(ShelfResources.NarrateOff);
        shelf.m_bookAutoNarrateImage = narrate.AddComponent<Image>();
        // The on picture is only the starting look. Both sprites are handed to the shelf along
        // with the image, so the picture can be swapped without loading anything again.
        shelf.m_bookAutoNarrateImage.Sprite = shelf.m_bookAutoNarrateSpriteOn;
        shelf.m_bookAutoNarrateButton = narrate.AddComponent<Button>();
        shelf.m_bookAutoNarrateClickAudioSource = Sound(narrate, resources, ShelfResources.NarrateClickSound);

        // Last on the canvas, so the open settings page lies over every other control and takes their taps.
        SettingsPage(canvasObject, resources, shelf, catalogue);

        // Made last, when the shelf and catalogue are complete. Here as elsewhere the fields are
        // assigned after AddComponent returns, so a component cannot count on them while it is
        // being added.
        var manager = new SceneObject("ShelfManager").AddComponent<ShelfManager>();
        manager.m_shelfUI = shelf;
        manager.m_bookInfosManager = catalogue;
    }

    /// <summary>
    /// Puts image, button, animator and sound source on one object and passes them to the toggle.
    /// The object spans -910 to -390 across, clear of the first level button's left edge at -280.
    /// </summary>
    private static ShelfLanguageToggle LanguageToggle(SceneObject canvas, AppResources resources)
    {
        var obj = Element(canvas, "LanguageToggle", new Vector2(520, 160), new Vector2(-650, TopBarY));
        // Frame 0 has the knob on English, matching the first language set below, so the picture
        // is sensible before the animator has drawn a pose.
        obj.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.ToggleFrame(0));
        var toggle = obj.AddComponent<ShelfLanguageToggle>();
        toggle.m_toggleButton = obj.AddComponent<Button>();
        toggle.m_toggleAnimator = obj.AddComponent<Animator>();
        toggle.m_toggleAnimator.Controller = resources.Load<AnimatorController>(ShelfResources.LanguageToggleController);
        // Language, animator state and sound form a set for each side. Swapping the languages
        // alone would slide the knob to the wrong side and play the other language's sound.
        toggle.m_firstLanguage = ReaderLanguage.English;
        toggle.m_firstLanguageAnimationName = ShelfResources.ToggleEnglishState;
        toggle.m_secondLanguage = ReaderLanguage.Swahili;
        toggle.m_secondLanguageAnimationName = ShelfResources.ToggleSwahiliState;
        toggle.m_audioSource = obj.AddComponent<AudioSource>();
        toggle.m_firstLanguageSwitchClip = resources.Load<AudioClip>(ShelfResources.SwitchToEnglishSound);
        toggle.m_secondLanguageSwitchClip = resources.Load<AudioClip>(ShelfResources.SwitchToSwahiliSound);
        return toggle;
    }

    /// <summary>
    /// Makes one button per entry of ShelfResources.Levels, in that order, so adding a level there
    /// adds a button here.
    /// </summary>
    private static List<ShelfBookLevelButton> LevelButtons(SceneObject canvas, AppResources resources)
    {
        var controller = resources.Load<AnimatorController>(ShelfResources.LevelButtonController);
        var buttons = new List<ShelfBookLevelButton>();
        for (int i = 0; i < ShelfResources.Levels.Count; i++)
        {
            var (level, colour) = ShelfResources.Levels[i];
            // Levels 1, 2 and 3 land at x = -190, 0 and 190, with 10 units between the 180-unit
            // buttons. A fourth would land at 380 and leave the row off centre. The object's name
            // carries the level number, not the index.
            var obj = Element(canvas, $"LevelButton{level}", new Vector2(180, 180), new Vector2(-190 + (190 * i), TopBarY));
            obj.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.LevelBadge(level));
            // The button and animator are not passed on through fields as the language toggle's
            // are, so they have to stay on the same object as the level button component.
            obj.AddComponent<Button>();
            obj.AddComponent<Animator>().Controller = controller;
            var button = obj.AddComponent<ShelfBookLevelButton>();
            button.m_bookLevel = level;
            button.m_levelColor = colour;
            button.m_activateAnimationName = ShelfResources.LevelSelectedState;
            button.m_deactivateAnimationName = ShelfResources.LevelUnselectedState;
            buttons.Add(button);
        }

        return buttons;
    }

    /// <summary>
    /// Makes the slots row by row from the top left, so the index in the returned list is also the
    /// slot's place in reading order. Within a slot the order is border, cover, overlay, each lying
    /// over the one before.
    /// </summary>
    private static List<BookCoverButton> CoverSlots(SceneObject canvas, AppResources resources)
    {
        var border = resources.Load<Sprite>(ShelfResources.CoverBorder);
        var spinner = resources.Load<Sprite>(ShelfResources.Spinner);
        var slots = new List<BookCoverButton>();
        for (int s = 0; s < Columns * Rows; s++)
        {
            // The remainder picks the column and the quotient the row: slot 4 gives column 1 and
            // row 1, so its centre is (0, -278).
            var obj = Element(canvas, $"CoverSlot{s}", SlotSize, new Vector2(ColumnX[s % Columns], RowY[s / Columns]));
            var slot = obj.AddComponent<BookCoverButton>();
            slot.m_bookLoadAudioSource = Sound(obj, resources, ShelfResources.OpenBookSound);

            // Fills the whole slot, but the cover hides all except the outer 20 units. It takes no
            // presses, so only the cover itself launches the book.
            slot.m_borderImage = Filling(obj, "Border", 0f).AddComponent<Image>();
            slot.m_borderImage.Sprite = border;
            slot.m_borderImage.RaycastTarget = false;

            var cover = Filling(obj, "Cover", BorderWidth);
            slot.m_bookCoverImage = cover.AddComponent<Image>();
            slot.m_launchButton = cover.AddComponent<Button>();

            // The overlay lies on top and takes taps, so a cover that is opening cannot be tapped again.
            var overlay = Filling(obj, "LoadingOverlay", 0f);
            // Reuses the border's rounded shape so the shade darkens the slot to its corners
            // without spilling over them. RaycastTarget is left alone here, unlike on the spinner,
            // because this image is the one that must catch the taps.
            var shade = overlay.AddComponent<Image>();
            shade.Sprite = border;
            shade.Color = OverlayShade;
            var spin = Element(overlay, "Spinner", new Vector2(150, 150), Vector2.Zero);
            var spinImage = spin.AddComponent<Image>();
            spinImage.Sprite = spinner;
            spinImage.RaycastTarget = false;
            spin.AddComponent<LoadingSpinner>();
            // Hidden until the slot needs it; the slot keeps the reference, as the overlay has to
            // be switched on through it.
            overlay.SetActive(false);
            slot.m_bookLoadingOverlayWithLoadingSpinner = overlay;
            slots.Add(slot);
        }

        return slots;
    }

    /// <summary>
    /// Builds three layers under one root: the hold button with its bar, then the page, then the
    /// teachers' gate. The root stays active and carries the settings, books and gate components,
    /// while the page and gate are switched on and off beneath it.
    /// </summary>
    private static void SettingsPage(SceneObject canvas, AppResources resources, ShelfUI shelf, BookInfoManager catalogue)
    {
        var font = resources.Load<FontAsset>(ShelfResources.LabelFont);
        // A missing font is no reason to stop: the null is passed on to each label, and the
        // switches, buttons and panels are still built.
        if (font is null)
        {
            Log.Warning("The font \"{0}\" is missing from the app's resources; the settings page shows no words.", ShelfResources.LabelFont);
        }

        var root = Filling(canvas, "ShelfSettings", 0f);
        var settings = root.AddComponent<ShelfSettingsPage>();
        settings.m_holdButton = SettingsButton(root, resources);

        var page = Filling(root, "SettingsPage", 0f);
        // This image covers the whole canvas and stays a raycast target, so an open page keeps
        // taps off the shelf behind it.
        var shade = page.AddComponent<Image>();
        shade.Color = SettingsShade;
        var panel = Element(page, "SettingsPanel", SettingsPanelSize, Vector2.Zero);
        panel.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.SettingsPanel);
        var english = ReaderPhrases.English;
        // Each label is paired with a function that picks its phrase from a set of phrases, so the
        // words can be replaced when the language changes. The text given at creation and the
        // function must name the same phrase, or the label would change meaning with the language.
        settings.m_labels =
        [
            (Label(panel, "SettingsTitle", english.SettingsTitle, font, 72, new Vector2(480, 130), new Vector2(-70, 445), TextAlignment.Center), p => p.SettingsTitle),
            (Label(panel, "NarrationControlsLabel", english.NarrationControls, font, 64, new Vector2(760, 150), new Vector2(-220, 270), TextAlignment.Left), p => p.NarrationControls),
            (Label(panel, "NarrationControlsHelp", english.NarrationControlsHelp, font, 44, new Vector2(1200, 80), new Vector2(0, 150), TextAlignment.Left), p => p.NarrationControlsHelp),
            (Label(panel, "NarrationSpeedLabel", english.NarrationSpeed, font, 64, new Vector2(1200, 110), new Vector2(0, 55), TextAlignment.Left), p => p.NarrationSpeed),
        ];

        var controls = Element(panel, "NarrationControlsSwitch", new Vector2(300, 150), new Vector2(440, 270));
        settings.m_controlsSwitchImage = controls.AddComponent<Image>();
        settings.m_controlsSwitch = controls.AddComponent<Button>();
        settings.m_switchOnSprite = resources.Load<Sprite>(ShelfResources.SwitchOn);
        settings.m_switchOffSprite = resources.Load<Sprite>(ShelfResources.SwitchOff);
        // The switches start with the off picture; the page holds both sprites and each switch's
        // image, so it can show the actual setting.
        settings.m_controlsSwitchImage.Sprite = settings.m_switchOffSprite;
        settings.m_clickAudioSource = Sound(controls, resources, ShelfResources.NarrateClickSound);

        // Appended to the list created above, so this label and the next are translated with the
        // first four. The two switch rows are 140 units apart for switches 132 high, leaving 8
        // between them.
        settings.m_labels.Add((Label(panel, "ReadingModeLabel", english.ChildReadsAloud, font, 64, new Vector2(760, 110), new Vector2(-220, -210), TextAlignment.Left), p => p.ChildReadsAloud));
        var reading = Element(panel, "ReadingModeSwitch", SwitchSize, new Vector2(450, -210));
        settings.m_readingSwitchImage = reading.AddComponent<Image>();
        settings.m_readingSwitch = reading.AddComponent<Button>();
        settings.m_readingSwitchImage.Sprite = settings.m_switchOffSprite;

        settings.m_labels.Add((Label(panel, "ReadingRecordingLabel", english.KeepRecordings, font, 64, new Vector2(760, 110), new Vector2(-220, -350), TextAlignment.Left), p => p.KeepRecordings));
        var recording = Element(panel, "ReadingRecordingSwitch", SwitchSize, new Vector2(450, -350));
        settings.m_recordingSwitchImage = recording.AddComponent<Image>();
        settings.m_recordingSwitch = recording.AddComponent<Button>();
        settings.m_recordingSwitchImage.Sprite = settings.m_switchOffSprite;

        var choice = resources.Load<Sprite>(ShelfResources.SpeedChoice);
        settings.m_speedButtons = [];
        var speeds = NarrationSpeed.All;
        for (int i = 0; i < speeds.Count; i++)
        {
            // The first three speeds land at x = -390, 0 and 390 with gaps of 90. A fourth at 780
            // would fall outside the panel, whose half width is 660.
            var button = Element(panel, ShelfSettingsPage.SpeedButtonName(speeds[i]), new Vector2(300, MinimumTarget), new Vector2(-390 + (390 * i), -72));
            var face = button.AddComponent<Image>();
            face.Sprite = choice;
            face.Color = ShelfSettingsPage.UnchosenColor;
            Label(button, "Label", speeds[i].ButtonText, font, 72, new Vector2(300, MinimumTarget), Vector2.Zero, TextAlignment.Center);
            // Buttons are added in the order of NarrationSpeed.All, so an index into this list is
            // also an index into the speeds.
            settings.m_speedButtons.Add(button.AddComponent<Button>());
        }

        // Starts empty. It fits tightly: its top at -418 is 2 units below the recording switch's
        // bottom edge at -416.
        settings.m_syncStatus = Label(panel, "SyncStatus", string.Empty, font, 32, new Vector2(1200, 54), new Vector2(0, -445), TextAlignment.Left);

        var close = Element(panel, "SettingsClose", new Vector2(150, 150), new Vector2(570, 445));
        close.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.SettingsClose);
        settings.m_closeButton = close.AddComponent<Button>();

        // Comes after the switch sprites are loaded, because it borrows them from the settings
        // component.
        var books = root.AddComponent<ShelfBooksPage>();
        books.m_shelf = shelf;
        books.m_catalogue = catalogue;
        books.m_switchOnSprite = settings.m_switchOnSprite;
        books.m_switchOffSprite = settings.m_switchOffSprite;
        // The top row is packed: this button ends at -325, the title's box runs from -310 to 170,
        // the remove button from 185 to 485, and the close button starts at 495. Widening one
        // means moving the others.
        books.m_addButton = TextButton(panel, "AddBooksButton", "Add books", font, choice, new Vector2(300, MinimumTarget), new Vector2(-475, 445));
        books.m_removeButton = TextButton(panel, "RemoveBooksButton", "Remove books", font, choice, new Vector2(300, MinimumTarget), new Vector2(335, 445));
        // Both panels are children of the page made after the settings panel, so they cover it
        // when shown and disappear with the page when it closes.
        AddBooksPanel(page, books, resources, font, choice);
        RemoveBooksPanel(page, books, resources, font);

        // Only the page is switched off. Hiding the root instead would take the hold button with
        // it and leave no way to open the settings.
        page.SetActive(false);
        settings.m_page = page;
        // Built after the page, so the gate's shade lies above it as well as above the shelf.
        settings.m_gate = Gate(root, resources, font);
    }

    // The teachers' gate: a shade over the whole shelf, a panel with the sum's question, four numbers and a close button.
    private static TeachersGate Gate(SceneObject root, AppResources resources, FontAsset? font)
    {
        // The component sits on the root rather than on the shade it controls, so it stays active
        // while the gate is hidden.
        var gate = root.AddComponent<TeachersGate>();
        var shade = Filling(root, TeachersGateName, 0f);
        shade.AddComponent<Image>().Color = SettingsShade;
        var panel = Element(shade, "GatePanel", new Vector2(1200, 640), Vector2.Zero);
        panel.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.SettingsPanel);
        gate.m_question = Label(panel, "GateQuestion", string.Empty, font, 64, new Vector2(1000, 120), new Vector2(-40, 80), TextAlignment.Center);
        var choice = resources.Load<Sprite>(ShelfResources.SpeedChoice);
        gate.m_choices = [];
        for (int i = 0; i < 4; i++)
        {
            // Four choices at x = -390, -130, 130 and 390, each 220 wide with 40 between. The
            // index names the object and is also its place in m_choices.
            var button = Element(panel, TeachersGate.ChoiceName(i), new Vector2(220, 200), new Vector2(-390 + (260 * i), -110));
            var face = button.AddComponent<Image>();
            face.Sprite = choice;
            face.Color = ShelfSettingsPage.UnchosenColor;
            // Left empty for the gate to fill. Only the button goes into m_choices, so the text
            // must be reached through this child; keep it under the button.
            Label(button, "Label", string.Empty, font, 96, new Vector2(220, 200), Vector2.Zero, TextAlignment.Center);
            gate.m_choices.Add(button.AddComponent<Button>());
        }

        var close = Element(panel, "GateClose", new Vector2(150, 150), new Vector2(510, 230));
        close.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.SettingsClose);
        gate.m_closeButton = close.AddComponent<Button>();
        shade.SetActive(false);
        gate.m_gate = shade;
        return gate;
    }

    /// <summary>
    /// Fills the adding half of the books page's fields and leaves the panel hidden. The fields
    /// with empty text are messages that change while the panel is in use; the two help lines are
    /// fixed.
    /// </summary>
    private static void AddBooksPanel(SceneObject page, ShelfBooksPage books, AppResources resources, FontAsset? font, Sprite? choice)
    {
        var panel = BooksPanel(page, "AddBooksPanel", "Add books", resources, font, out var close);
        books.m_addClose = close;
        Label(panel, "AddBooksHelp", "Drop EPUB books, story folders or folders of stories on this window.", font, 38, new Vector2(1200, 70), new Vector2(0, 310), TextAlignment.Center);
        Label(panel, "AddBooksFolderHelp", "Drop a folder with no book in it to make it the books folder.", font, 36, new Vector2(1200, 60), new Vector2(0, 240), TextAlignment.Center);
        books.m_folderLabel = Label(panel, "BooksFolderLabel", string.Empty, font, 40, new Vector2(1200, 60), new Vector2(0, 160), TextAlignment.Center);
        books.m_addFromFolder = TextButton(panel, "AddFromFolderButton", "Add from the books folder", font, choice, new Vector2(620, MinimumTarget), new Vector2(0, 50));
        // Only the fill is kept, since progress is shown by moving its right anchor; the empty
        // track simply appears and disappears with the panel.
        books.m_progressFill = ProgressBar(panel, "AddBooksProgress", new Vector2(1100, 40), new Vector2(0, -70)).Fill;
        books.m_status = Label(panel, "AddBooksStatus", string.Empty, font, 40, new Vector2(1200, 60), new Vector2(0, -140), TextAlignment.Center);
        books.m_results = Label(panel, "AddBooksResults", string.Empty, font, 32, new Vector2(1200, 290), new Vector2(0, -330), TextAlignment.Left);
        books.m_addPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds a fixed set of rows to be reused for each page of books, with arrows to move between
    /// pages, so the number of objects does not grow with the catalogue.
    /// </summary>
    private static void RemoveBooksPanel(SceneObject page, ShelfBooksPage books, AppResources resources, FontAsset? font)
    {
        var panel = BooksPanel(page, "RemoveBooksPanel", "Remove books", resources, font, out var close);
        books.m_removeClose = close;
        books.m_rows = [];
        for (int r = 0; r < ShelfBooksPage.RowsShown; r++)
        {
            // Row centres run 275, 140, 5, -130, -265, with 3 units between the 132-unit switches.
            // The fifth row ends at -331, just above the arrows' top edge at -334; a sixth would
            // lie on top of them.
            float y = 275 - (135 * r);
            var cover = Element(panel, $"RemoveBooksCover{r}", new Vector2(160, 120), new Vector2(-520, y)).AddComponent<Image>();
            cover.RaycastTarget = false;
            var name = Label(panel, $"RemoveBooksName{r}", string.Empty, font, 44, new Vector2(700, 100), new Vector2(-60, y), TextAlignment.Left);
            var toggle = Element(panel, $"RemoveBooksSwitch{r}", SwitchSize, new Vector2(450, y));
            var image = toggle.AddComponent<Image>();
            // The tuple's order is cover, name, button, switch picture. The picture gets no sprite
            // here, as it depends on the book shown in the row.
            books.m_rows.Add((cover, name, toggle.AddComponent<Button>(), image));
        }

        books.m_previous = Arrow(panel, "RemoveBooksPrevious", resources.Load<Sprite>(ShelfResources.ArrowLeft), -540f, -400f, MinimumTarget);
        books.m_next = Arrow(panel, "RemoveBooksNext", resources.Load<Sprite>(ShelfResources.ArrowRight), 540f, -400f, MinimumTarget);
        books.m_removeStatus = Label(panel, "RemoveBooksStatus", string.Empty, font, 34, new Vector2(800, MinimumTarget), new Vector2(0, -400), TextAlignment.Center);
        books.m_removePanel = panel;
        panel.SetActive(false);
    }

    /// <summary>A panel over the settings panel, of its size and look, with a title and a close button.</summary>
    private static SceneObject BooksPanel(SceneObject page, string name, string title, AppResources resources, FontAsset? font, out Button close)
    {
        var panel = Element(page, name, SettingsPanelSize, Vector2.Zero);
        panel.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.SettingsPanel);
        Label(panel, name + "Title", title, font, 72, new Vector2(900, 130), new Vector2(0, 445), TextAlignment.Center);
        // The name is derived from the panel's: "AddBooksPanel" gives "AddBooksClose". A panel
        // name without "Panel" in it would give the button the panel's own name. Its place matches
        // the settings page's close button, which it covers.
        var button = Element(panel, name.Replace("Panel", "Close", StringComparison.Ordinal), new Vector2(150, 150), new Vector2(570, 445));
        button.AddComponent<Image>().Sprite = resources.Load<Sprite>(ShelfResources.SettingsClose);
        close = button.AddComponent<Button>();
        return panel;
    }

    /// <summary>
    /// The label takes the button's full size, so the words are centred on the face, and it lets
    /// presses through to the image below.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, string text, FontAsset? font, Sprite? face, Vector2 size, Vector2 position)
    {
        var button = Element(parent, name, size, position);
        var image = button.AddComponent<Image>();
        image.Sprite = face;
        image.Color = ShelfSettingsPage.UnchosenColor;
        Label(button, "Label", text, font, 38, size, Vector2.Zero, TextAlignment.Center);
        return button.AddComponent<Button>();
    }

    /// <summary>
    /// The bar is a sibling of the button, not a child, so each can be shown or hidden alone.
    /// Centred 80 units above it, the bar ends 1 unit over the button's top edge.
    /// </summary>
    private static SettingsHoldButton SettingsButton(SceneObject parent, AppResources resources)
    {
        var obj = Element(parent, "SettingsButton", new Vector2(MinimumTarget, MinimumTarget), SettingsButtonPosition);
        var hold = obj.AddComponent<SettingsHoldButton>();
        hold.m_targetImage = obj.AddComponent<Image>();
        hold.m_targetImage.Sprite = resources.Load<Sprite>(ShelfResources.SettingsButton);

        // The bar sits above the button, where the finger holding it does not cover it.
        (hold.m_progressTrack, hold.m_progressFill) = ProgressBar(parent, "SettingsHoldBar", new Vector2(130, 26), SettingsButtonPosition + new Vector2(0, 80));
        return hold;
    }

    /// <summary>A bar of the settings' yellow on a dark track, empty at first: stretching the fill's right anchor from 0 to 1 fills it.</summary>
    private static (SceneObject Track, RectTransform Fill) ProgressBar(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var track = Element(parent, name, size, position);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = SettingsHoldTrack;
        trackImage.RaycastTarget = false;
        // Pivoted on its left edge, the fill stays there while its right anchor moves across the track.
        var fill = new SceneObject("Fill", track, ui: true);
        // Both horizontal anchors start at 0, so the fill has no width, while the vertical ones
        // span the track. On the 1100-unit bar, a right anchor of 0.5 makes it 550 wide.
        var fillRect = fill.RectTransform!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        // Added to the anchored size: no extra width, and 8 units less height, which leaves 4
        // units of dark track above and below.
        fillRect.SizeDelta = new Vector2(0f, -8f);
        fillRect.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = SettingsHoldFill;
        fillImage.RaycastTarget = false;
        return (track, fillRect);
    }

    private static WordText Label(SceneObject parent, string name, string text, FontAsset? font, float size, Vector2 box, Vector2 position, TextAlignment alignment)
    {
        var label = Element(parent, name, box, position).AddComponent<WordText>();
        label.Font = font;
        label.FontSize = size;
        label.Text = text;
        label.Color = ShelfSettingsPage.InkColor;
        label.Alignment = alignment;
        // Labels often lie on buttons; if they caught presses, a tap on the words would not reach
        // the button's own image.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The shelf's side arrows are centred between the two rows of covers: (150 - 278) / 2 = -64.
    /// The other overload lets the remove panel choose its own height and size.
    /// </summary>
    private static Button Arrow(SceneObject canvas, string name, Sprite? sprite, float x) => Arrow(canvas, name, sprite, x, (RowY[0] + RowY[1]) / 2f, 150f);

    private static Button Arrow(SceneObject canvas, string name, Sprite? sprite, float x, float y, float size)
    {
        var obj = Element(canvas, name, new Vector2(size, size), new Vector2(x, y));
        obj.AddComponent<Image>().Sprite = sprite;
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Adds a new source to the object on each call and only sets its clip; playing it is left to
    /// the component that receives it.
    /// </summary>
    private static AudioSource Sound(SceneObject obj, AppResources resources, string clip)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Clip = resources.Load<AudioClip>(clip);
        return source;
    }

    /// <summary>A user-interface object of a size, centred at a position in its parent's rectangle.</summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        // The anchors are left as a new object has them, so positions count from the parent's
        // centre with y upwards. Objects are added in call order, which decides what covers what.
        var obj = new SceneObject(name, parent, ui: true);
        obj.RectTransform!.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A user-interface object filling its parent's rectangle but for a margin on every side.</summary>
    private static SceneObject Filling(SceneObject parent, string name, float margin)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var rect = obj.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners, this is added to the parent's size: a margin
        // of 20 in a 488 x 378 slot gives -40 each way, so 448 x 338. A margin of 0 fills the
        // parent exactly.
        rect.SizeDelta = new Vector2(-2 * margin, -2 * margin);
        rect.AnchoredPosition = Vector2.Zero;
        return obj;
    }
}
