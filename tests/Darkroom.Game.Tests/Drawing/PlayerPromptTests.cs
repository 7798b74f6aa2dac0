/*
 * Checks the free drawing, where the player types the prompt after pressing done. FreeSheet builds
 * the input canvas, wires it to the drawing and starts the sheet in player prompt mode. Typing
 * then reaches WritePlayerPrompt, which cuts the text to the limit and updates the accept button
 * and the counter label. Accepting joins the text and the appendix into the full prompt and lets
 * the capture go on.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

public sealed class PlayerPromptTests
{
    /// <summary>
    /// Its 16 characters and the joining space count against the limit of the full prompt.
    /// </summary>
    private const string Appendix = "soft watercolour";

    [Fact]
    public void Done_on_a_free_drawing_opens_the_input_whose_accept_button_follows_the_text_and_accepting_sends_text_space_appendix()
    {
        using var sheet = FreeSheet(out var input, out var accept);
        Assert.Equal("Draw Anything", sheet.Drawing.prompt_Text!.Text);
        sheet.Stroke(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f));
        sheet.Tap(sheet.Drawing.doneButton!);

        Assert.True(sheet.Drawing.playerPromptCanvas_GO!.ActiveSelf);
        Assert.False(sheet.Drawing.drawingCanvas2D_GO!.ActiveSelf);
        Assert.False(accept.ActiveSelf);
        Assert.True(input.IsFocused);

        // The button follows the text both ways: one character shows it, and deleting that
        // character hides it again.
        sheet.Host.Keyboard.Type("a");
        Assert.True(accept.ActiveSelf);
        sheet.Host.Keyboard.Press(Key.Backspace);
        Assert.False(accept.ActiveSelf);
        sheet.Host.Keyboard.Type("  red fox ");
        Assert.True(accept.ActiveSelf);

        sheet.Drawing.AcceptPlayerPromptInput();
        Assert.Equal("  red fox ", sheet.Drawing.promptData.ShortPrompt);
        // The text is not trimmed. Its own trailing space and the joining one make two spaces
        // before the appendix.
        Assert.Equal("  red fox  " + Appendix, sheet.Drawing.promptData.FullPrompt);
        Assert.False(sheet.Drawing.playerPromptCanvas_GO.ActiveSelf);
        // The label keeps its wording although ShortPrompt now holds the typed text.
        Assert.Equal("Draw Anything", sheet.Drawing.prompt_Text.Text);
        Assert.True(sheet.Host.RunUntil(() => sheet.Drawing.tex != null, 4));
    }

    [Fact]
    public void The_typed_prompt_stops_where_text_space_and_appendix_reach_the_services_limit_and_says_so()
    {
        using var sheet = FreeSheet(out var input, out _);
        // 1000 less one space and 16 characters of appendix leaves 983 for the player.
        var limit = 1000 - 1 - Appendix.Length;
        Assert.Equal(limit, sheet.Drawing.PlayerPromptLimit);
        sheet.Stroke(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f));
        sheet.Tap(sheet.Drawing.doneButton!);

        // Fills 982 of the 983 places, so exactly one more character fits.
        sheet.Host.Keyboard.Type(new string('x', limit - 1));
        Assert.Equal($"{limit - 1} / {limit}", sheet.Drawing.promptLimit_Text!.Text);
        // a character of two UTF-16 units counts once, and the last that fits is taken
        sheet.Host.Keyboard.Type("😀😀");
        Assert.Equal(new string('x', limit - 1) + "😀", sheet.Drawing.playerPrompt);
        Assert.Equal($"{limit} characters at most", sheet.Drawing.promptLimit_Text.Text);
        // Of 988 characters the first 983 are kept, and the shortened text goes back into the
        // field, so what the player sees is what is sent.
        sheet.Drawing.WritePlayerPrompt(new string('y', limit + 5));
        Assert.Equal(limit, sheet.Drawing.playerPrompt.Length);
        Assert.Equal(sheet.Drawing.playerPrompt, input.Text);
    }

    /// <summary>
    /// Returns a started sheet that the caller must dispose. The canvas becomes a child of the
    /// drawing, and its input and accept button are handed out for the checks.
    /// </summary>
    private static Sheet FreeSheet(out TextInput input, out SceneObject accept)
    {
        var sheet = new Sheet();
        var canvas = Ui.ScreenCanvas("Prompt Input", 4);
        canvas.Transform.SetParent(sheet.Drawing.Transform, false);
        input = Ui.TextInput(canvas, "Prompt Field");
        input.OnValueChanged.AddListener(sheet.Drawing.WritePlayerPrompt);
        var acceptButton = Ui.Button(canvas, "Accept", "Send", sheet.Drawing.AcceptPlayerPromptInput);
        acceptButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(200f, 80f));
        var limit = Ui.Label(canvas, "Limit", "");
        sheet.Drawing.playerPromptCanvas_GO = canvas.SceneObject;
        sheet.Drawing.promptInput_Text = input;
        sheet.Drawing.promptInputField_GO = input.SceneObject;
        sheet.Drawing.acceptPlayerPromptButton_GO = acceptButton.SceneObject;
        sheet.Drawing.acceptPromptButton = acceptButton;
        sheet.Drawing.promptLimit_Text = limit;
        sheet.Drawing.prompt_Text = Ui.Label(canvas, "Prompt Label", "");
        accept = acceptButton.SceneObject;
        // Starting comes last because it writes the prompt label, which must be assigned by then.
        // No ShortPrompt is given, and the label reads "Draw Anything".
        sheet.Start(new PromptData { PlayerPromptAppendix = Appendix }, isPlayerPrompt: true);
        return sheet;
    }
}
