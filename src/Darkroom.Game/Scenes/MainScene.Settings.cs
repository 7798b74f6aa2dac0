/*
 * Builds the settings card, its gear button and the reset confirmation, and wires them to one
 * SettingsScreen. BuildSettings creates that component first, because the buttons and the slider
 * are bound to its methods as they are made, and then fills its fields with the controls it has to
 * update. RowLabel, CardText, Toggle and VolumeSlider each make one kind of control, and
 * BuildResetConfirm adds the second popup. The screen also receives two callbacks, one that paints
 * a button's state and one that restarts the game, so the look and the scene loading stay here.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>The editor values of the settings card.</summary>
    public static class SettingsTunables
    {
        /// <summary>Over the book menu, the viewer and the heads-up display, under the notices.</summary>
        public const int SortingOrder = 11;
        public static readonly Vector2 CardSize = new(640f, 1080f);
        public static readonly Vector2 ToggleSize = new(170f, 76f);
        public static readonly Vector2 ChoiceSize = new(176f, 76f);
        /// <summary>
        /// Used as the margin on both sides: captions start here, toggles end this far from the
        /// right edge, and CardText takes the width left between.
        /// </summary>
        public const float RowLeft = 48f;
        public const float GearSize = 96f;
    }

    /// <summary>
    /// The settings card over the book menu, with its gear in the upper left of the heads-up display (hidden while
    /// a book is open, whose close button sits there), and the card that asks twice before progress is reset.
    /// </summary>
    private static SettingsScreen BuildSettings(Canvas hud, GameManager hub)
    {
        var theme = Theme.Current;
        var palette = theme.Palette;
        // The component and both popups hang under this one object, while the gear lives on the
        // heads-up display.
        var holder = new SceneObject("Settings");
        var settings = holder.AddComponent<SettingsScreen>();

        var gear = Kit.IconButton(hud, "Settings Button", IconKind.Settings, settings.Open, SettingsTunables.GearSize);
        gear.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(Tunables.HudMargin, -Tunables.HudMargin),
            new Vector2(SettingsTunables.GearSize, SettingsTunables.GearSize), new Vector2(0f, 1f));
        settings.gearButton = gear;
        // who makes the pictures and whether it answered at start, beside the gear, shown and hidden with it
        // under the gear, left-aligned, shrinking a long server name to fit rather than reaching the coin counter
        var serviceLine = Kit.Body(gear, "Picture Service Line", "", palette.Light, theme.Type.Caption);
        serviceLine.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, -8f), new Vector2(300f, 56f), new Vector2(0f, 1f));
        serviceLine.Alignment = Alignment.UpperLeft;
        serviceLine.Wrap = true;
        serviceLine.AutoSize = true;
        serviceLine.SceneObject.AddComponent<PictureServiceLine>().label = serviceLine;

        var popup = Kit.Popup("Settings Canvas", SettingsTunables.CardSize, SettingsTunables.SortingOrder);
        popup.Transform.SetParent(holder.Transform, false);
        settings.popup = popup;
        var card = popup.Card!;
        var title = Kit.Title(card, "Title", "Settings", palette.Ink, theme.Type.Title);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(400f, 80f), new Vector2(0.5f, 1f));
        var close = Kit.IconButton(card, "Close Settings", IconKind.Close, settings.Close, 80f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(80f, 80f), new Vector2(1f, 1f));

        // A caption and its control take the same y and both have a vertically centred pivot, so
        // they line up although their heights differ. Change the two values together.
        RowLabel(card, "Sound Caption", "Sound", -170f, theme);
        settings.soundButton = Toggle(card, "Sound Toggle", settings.ToggleSound, -170f);
        RowLabel(card, "Volume Caption", "Volume", -270f, theme);
        settings.volumeSlider = VolumeSlider(card, settings, -270f, theme);
        RowLabel(card, "Full Screen Caption", "Full screen", -370f, theme);
        settings.fullScreenButton = Toggle(card, "Full Screen Toggle", settings.ToggleFullScreen, -370f);

        RowLabel(card, "Pen Size Caption", "Pen size", -460f, theme);
        foreach (var size in PenSizes.All)
        {
            // The enum's number is both the slot in penSizeButtons and the column, so the values
            // must fit that collection and run from 0 for the row to be centred.
            var index = (int)size;
            // The loop variable is new on each pass, so each button keeps its own size. The name
            // ends in " Choice", which sends the button down the second branch of showChosen.
            var choice = Kit.SecondaryButton(card, PenSizes.Label(size) + " Choice", PenSizes.Label(size), onClick: () => settings.SetPenSize(size), size: SettingsTunables.ChoiceSize);
            // The step is 176 + 14 = 190, so indexes 0, 1 and 2 land at -190, 0 and 190. An index
            // of 3 would land at 380, beyond the card's half width of 320.
            var x = (index - 1) * (SettingsTunables.ChoiceSize.X + 14f);
            choice.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x, -545f), SettingsTunables.ChoiceSize, new Vector2(0.5f, 0.5f));
            settings.penSizeButtons[index] = choice;
        }

        RowLabel(card, "Service Caption", "Pictures made by", -640f, theme);
        settings.serviceNameText = CardText(card, "Service Name", -690f, theme.Type.Body, palette.Ink, theme);
        settings.serviceStatusText = CardText(card, "Service Status", -735f, theme.Type.Caption, palette.MutedInk, theme);

        var folder = Kit.SecondaryButton(card, "Open Pictures Folder", "Open pictures folder", IconKind.Folder, settings.OpenPicturesFolder, new Vector2(460f, 92f));
        folder.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -830f), new Vector2(460f, 92f), new Vector2(0.5f, 0.5f));
        settings.folderStatusText = CardText(card, "Folder Status", -895f, theme.Type.Caption, palette.MutedInk, theme);
        var reset = Kit.ColoredButton(card, "Reset Progress", "Reset progress", palette.Paper, palette.Negative, IconKind.Retry, settings.OnResetPressed, new Vector2(460f, 92f));
        // Anchored to the card's bottom, unlike the rows above it, which count from the top. A
        // change of the card's height moves this button relative to them.
        reset.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(460f, 92f), new Vector2(0.5f, 0.5f));

        BuildResetConfirm(holder.Transform, settings, theme);

        // Paints a button by its state. The object's name picks the style, so a toggle must keep
        // the " Toggle" ending: without it the button would be coloured as a pen choice and its
        // text would stay as it was. The button needs a RoundedBox on its own object, while a
        // missing label is tolerated.
        settings.showChosen = (button, chosen) =>
        {
            var box = button.GetComponent<RoundedBox>()!;
            var label = button.Transform.Find("Label")?.SceneObject.GetComponent<Label>();
            if (button.Name.EndsWith(" Toggle", StringComparison.Ordinal))
            {
                box.Color = chosen ? palette.Positive : palette.Smoke;
                if (label != null) label.Text = chosen ? "On" : "Off";
                return;
            }
            // A choice keeps its text, since that names the size, and shows its state by colour
            // alone.
            box.Color = chosen ? palette.Safelight : palette.Paper;
            if (label != null) label.Color = chosen ? palette.Light : palette.Ink;
        };
        // Collects one CanvasGroup for each layer under the card, reusing a group that is already
        // there and adding one where there is none. Null layers are skipped. The gear is on the
        // heads-up display, so it belongs to the last of these groups.
        foreach (var below in new[] { hub.bookMenu_GO, hub.bookMenuCanvas_GO, hud.SceneObject })
            if (below != null) settings.behind.Add(below.GetComponent<CanvasGroup>() ?? below.AddComponent<CanvasGroup>());
        // The runtime is looked up when the callback runs, not while the card is being built.
        settings.restartGame = () => holder.Runtime.Scenes.Load(LoadingScene.Name);
        return settings;
    }

    /// <summary>
    /// Fills the four reset fields of the settings screen, which must already exist because both
    /// buttons bind to its methods.
    /// </summary>
    private static void BuildResetConfirm(Transform parent, SettingsScreen settings, Theme theme)
    {
        // One above the settings card, so 12 against 11, which draws the question over the card
        // that raised it.
        var popup = Kit.Popup("Reset Confirmation", new Vector2(560f, 420f), SettingsTunables.SortingOrder + 1);
        popup.Transform.SetParent(parent, false);
        var card = popup.Card!;
        var question = Kit.Body(card, "Question", "", theme.Palette.Ink, theme.Type.Body);
        question.Wrap = true;
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(480f, 220f), new Vector2(0.5f, 1f));
        var keep = Kit.SecondaryButton(card, "Keep Progress", "Keep", onClick: settings.CloseResetConfirm, size: new Vector2(220f, 92f));
        // The buttons are 220 wide and centred at -120 and 120, so they span -230 to -10 and 10 to
        // 230, with a gap of 20.
        keep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-120f, 40f), new Vector2(220f, 92f), new Vector2(0.5f, 0f));
        // Bound to the same method as the reset button on the settings card, so OnResetPressed
        // receives the first press and the confirming ones alike and has to tell them apart by its
        // own state.
        var confirm = Kit.ColoredButton(card, "Confirm Reset", "Reset", theme.Palette.Negative, theme.Palette.Light, onClick: settings.OnResetPressed, size: new Vector2(220f, 92f));
        confirm.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(120f, 40f), new Vector2(220f, 92f), new Vector2(0.5f, 0f));
        settings.resetConfirm = popup;
        settings.resetQuestionText = question;
        // The screen gets the label itself so that the button's wording can change between
        // questions. The child must be named "Label", or building stops here with a null
        // reference.
        settings.resetConfirmLabel = confirm.Transform.Find("Label")!.SceneObject.GetComponent<Label>();
        settings.resetKeepButton = keep;
    }

    private static void RowLabel(Component card, string name, string text, float y, Theme theme)
    {
        var label = Ui.Label(card, name, text, theme.Type.Heading, theme.Palette.Ink);
        label.Face = FontFace.Title;
        label.Alignment = Alignment.MiddleLeft;
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(SettingsTunables.RowLeft, y), new Vector2(300f, 70f), new Vector2(0f, 0.5f));
    }

    /// <summary>
    /// Makes a centred line that starts empty and is filled through the returned label. Its width
    /// is 640 - 2 * 48 = 544, and longer text shrinks, down to 70% of the caption size whatever
    /// size it started from.
    /// </summary>
    private static Label CardText(Component card, string name, float y, float size, Color color, Theme theme)
    {
        var label = Ui.Label(card, name, "", size, color);
        label.AutoSize = true;
        label.MinFontSize = theme.Type.Caption * 0.7f;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(SettingsTunables.CardSize.X - 2f * SettingsTunables.RowLeft, 50f), new Vector2(0.5f, 0.5f));
        return label;
    }

    /// <summary>
    /// The button is made looking switched on. Its real state appears once showChosen is called for
    /// it, and that call relies on the name ending in " Toggle".
    /// </summary>
    private static Button Toggle(Component card, string name, Action onClick, float y)
    {
        var palette = Theme.Current.Palette;
        var toggle = Kit.ColoredButton(card, name, "On", palette.Positive, palette.Light, onClick: onClick, size: SettingsTunables.ToggleSize);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-SettingsTunables.RowLeft, y), SettingsTunables.ToggleSize, new Vector2(1f, 0.5f));
        return toggle;
    }

    /// <summary>A draggable volume bar: a dark track, a safelight fill and a round paper handle.</summary>
    private static Slider VolumeSlider(Component card, SettingsScreen settings, float y, Theme theme)
    {
        var size = new Vector2(250f, 28f);
        var track = Kit.Box(card, "Volume Slider", theme.Palette.Smoke, theme.Radii.Pill);
        // Sits 16 further in than the toggles, because the handle is centred on the fill's end and
        // reaches past the track at full volume.
        track.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-SettingsTunables.RowLeft - 16f, y), size, new Vector2(1f, 0.5f));
        var fill = Kit.Box(track, "Fill", theme.Palette.Safelight, theme.Radii.Pill);
        // Fill and handle ignore the pointer, so a press on either reaches the track, the object
        // that carries the Slider.
        fill.RaycastTarget = false;
        // Both anchors are on the left edge and the size is zero, so the fill has full height and
        // no width until the slider moves its anchors.
        fill.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Ui.Node(track, "Handle Area");
        handleArea.Stretch();
        var handle = Kit.Box(handleArea, "Handle", theme.Palette.Paper, theme.Radii.Pill);
        handle.RaycastTarget = false;
        theme.Shadow.ApplyTo(handle);
        handle.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        // The height adds to the stretched anchors: 28 for the track plus 24 gives 52, equal to
        // the width, so the pill radius makes a circle.
        handle.RectTransform.SizeDelta = new Vector2(52f, 24f);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Starts at full without raising the change event, and before the listener is added, so
        // building the card does not call SetVolume.
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.AddListener(settings.SetVolume);
        return slider;
    }
}
