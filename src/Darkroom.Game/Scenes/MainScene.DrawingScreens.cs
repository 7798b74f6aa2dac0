/*
 * Builds the canvases that come after sketching: the prompt input, the final screen, the
 * development screen and the claim screen. BuildPromptInput and BuildFinalScreens create each
 * canvas under the given parent, connect its buttons to the Drawing_Manager's methods, store its
 * root object in the manager and leave it inactive. From then on the manager decides which canvas
 * is visible by switching those stored objects. Rect is the small helper both use to place
 * components.
 */
using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Drawing;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>
    /// The prompt input of a free drawing: a card over the dimmed sheet with the text field, how much room the
    /// prompt has left, the accept button (shown once something is typed) and a way back to the sketch.
    /// </summary>
    private static void BuildPromptInput(Transform parent, Drawing_Manager drawing, Theme theme)
    {
        var palette = theme.Palette;
        var canvas = Ui.ScreenCanvas("Prompt Input Canvas", DrawingTunables.PromptSortingOrder);
        canvas.Transform.SetParent(parent, false);
        // Added before the card so that it lies behind it and dims what is underneath the canvas.
        Ui.Panel(canvas, "Backdrop", palette.Backdrop);
        var card = Kit.Card(canvas, "Card", new Vector2(640f, 560f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(640f, 560f));

        var title = Kit.Title(card, "Title", "What did you draw?", palette.Ink, theme.Type.Heading);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(560f, 64f), new Vector2(0.5f, 1f));
        var hint = Kit.Body(card, "Hint", "Name it, and the darkroom develops it.", palette.MutedInk, theme.Type.Caption);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(560f, 44f), new Vector2(0.5f, 1f));

        var input = Ui.TextInput(card, "Prompt Field", "a sleepy fox under the moon", theme.Type.Body);
        input.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(560f, 96f), new Vector2(0.5f, 1f));
        // The Image on the input's own object is the field's background, so tinting it leaves the
        // text and placeholder colours to be set separately below.
        var field = input.GetComponent<Image>()!;
        field.Color = palette.PaperShade;
        input.TextLabel!.Color = palette.Ink;
        input.Placeholder!.Color = palette.MutedInk;
        input.CaretColor = palette.Safelight;
        // The limit is the manager's own constant, so the field cannot take more characters than
        // ServicePromptLimit by typing.
        input.CharacterLimit = Drawing_Manager.ServicePromptLimit;
        // The manager receives the text on every change, which is why the submit handler below can
        // ignore its argument. Submitting and pressing the accept button end in the same method.
        input.OnValueChanged.AddListener(drawing.WritePlayerPrompt);
        input.OnSubmit.AddListener(_ => drawing.AcceptPlayerPromptInput());

        var room = Ui.Label(card, "Prompt Room", "", theme.Type.Caption, palette.MutedInk);
        room.Alignment = Alignment.MiddleRight;
        // Rows are measured down from the card's top: the field runs from 170 to 266 and this line
        // from 272 to 308. The card is 560 high and the accept button reaches 144 from the bottom,
        // so 108 units stay free between them.
        room.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -272f), new Vector2(560f, 36f), new Vector2(0.5f, 1f));

        var accept = Kit.PrimaryButton(card, "Accept Prompt", "Develop", IconKind.Done, drawing.AcceptPlayerPromptInput, new Vector2(300f, 104f));
        accept.Rect().Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(300f, 104f), new Vector2(1f, 0f));
        var back = Kit.SecondaryButton(card, "Back To Sketch", "Back", IconKind.ArrowLeft, drawing.ClosePlayerPromptInput, new Vector2(220f, 96f));
        // The offsets 44 and 40 differ because the heights do: 44 + 48 and 40 + 52 both put the
        // button centres 92 above the card's bottom. Across, 40 + 220 on the left and 300 + 40 on
        // the right leave a gap of 40 in the 640 wide card.
        back.Rect().Place(new Vector2(0f, 0f), new Vector2(40f, 44f), new Vector2(220f, 96f), Vector2.Zero);

        drawing.playerPromptCanvas_GO = canvas.SceneObject;
        drawing.promptInputField_GO = input.SceneObject;
        drawing.promptInput_Text = input;
        drawing.acceptPlayerPromptButton_GO = accept.SceneObject;
        drawing.acceptPromptButton = accept;
        drawing.promptLimit_Text = room;
        // Switching off the canvas hides the whole card; the accept button keeps its own active
        // state, which the manager controls separately through acceptPlayerPromptButton_GO.
        canvas.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The final screen over the developed picture (store it, draw it again, or go home), the way home while
    /// the picture develops, and the claim screen that follows a solved puzzle.
    /// </summary>
    private static void BuildFinalScreens(Transform parent, Drawing_Manager drawing, Theme theme)
    {
        var final = Ui.ScreenCanvas("Final Canvas", DrawingTunables.FinalSortingOrder);
        final.Transform.SetParent(parent, false);
        var store = Kit.PrimaryButton(final, "Store Button", "Store", IconKind.Save, drawing.OnSavePressed, new Vector2(400f, 116f));
        store.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(400f, 116f), new Vector2(0.5f, 0.5f));
        var redraw = TokenActionButton(final, "Redraw Button", "Draw again", drawing.OnRedrawPressed, IconKind.Retry, new Vector2(340f, 100f), secondary: true);
        // The lower row is centred as a pair: this button spans -220 to 120 and the home button
        // 150 to 250. Its top edge at 120 stays 12 below the store button, which spans 132 to 248.
        // The review feed's lowest panel is placed above that 248, so moving the store button up
        // affects the feed too.
        redraw.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-50f, 70f), new Vector2(340f, 100f), new Vector2(0.5f, 0.5f));
        var home = Kit.IconButton(final, "Home Button", IconKind.Home, drawing.OnHomeButtonPressed, 100f);
        home.Rect().Place(new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        drawing.homeButtons.Add(home);
        drawing.finalCanvas_GO = final.SceneObject;
        final.SceneObject.SetActive(false);

        var development = Ui.ScreenCanvas("Development Canvas", DrawingTunables.CanvasSortingOrder);
        development.Transform.SetParent(parent, false);
        var away = Kit.IconButton(development, "Home Button", IconKind.Home, drawing.OnHomeButtonPressed, 96f);
        // Same corner, offset and size as the home button on the drawing canvas, so it stays in
        // place when one screen gives way to the other.
        away.Rect().Place(new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(96f, 96f), new Vector2(0f, 1f));
        drawing.homeButtons.Add(away);
        drawing.developmentCanvas_GO = development.SceneObject;
        development.SceneObject.SetActive(false);

        // Shares its sorting order with the final canvas, so the order does not decide which of
        // the two is on top; they are meant to be switched on separately.
        var claim = Ui.ScreenCanvas("Claim Canvas", DrawingTunables.FinalSortingOrder);
        claim.Transform.SetParent(parent, false);
        var claimButton = Kit.PrimaryButton(claim, "Claim Button", "Claim", IconKind.Done, drawing.DrawingFinished, new Vector2(400f, 116f));
        claimButton.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(400f, 116f), new Vector2(0.5f, 0.5f));
        drawing.claimCanvas_GO = claim.SceneObject;
        claim.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shortens the lookup needed before Place. The ! only quiets the nullable warning: a component
    /// without a RectTransform yields null, and the failure then appears at the caller.
    /// </summary>
    private static RectTransform Rect(this Component component) => component.GetComponent<RectTransform>()!;
}
