using System.Globalization;
using System.Text;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The prompt label over the paper, and the input through which the player names a free drawing before it
/// is sent. The typed text is kept short enough that, with the book's appendix, it fits the render service's
/// prompt limit; the screen says how much room is left.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>The most characters (code points) the render service takes in a prompt.</summary>
    public const int ServicePromptLimit = 1000;

    /// <summary>The prompt label of a free drawing.</summary>
    public const string FreeDrawingLabel = "Draw Anything";

    public SceneObject? playerPromptCanvas_GO;
    public SceneObject? promptInputField_GO;
    public SceneObject? acceptPlayerPromptButton_GO;
    public TextInput? promptInput_Text;
    public Label? prompt_Text;

    /// <summary>Tells the player how many characters the prompt may still take.</summary>
    public Label? promptLimit_Text;

    /// <summary>What the player has typed so far.</summary>
    public string playerPrompt = "";

    /// <summary>The most characters the typed prompt may have: the service's limit less the space and the book's appendix.</summary>
    public int PlayerPromptLimit => Math.Max(1, ServicePromptLimit - CodePoints(" " + promptData.PlayerPromptAppendix));

    /// <summary>Empties the text field and shows the prompt input over the paper, the text field focused.</summary>
    public void OpenPlayerPromptInput()
    {
        if (promptInput_Text != null)
        {
            promptInput_Text.CharacterLimit = PlayerPromptLimit;
            promptInput_Text.Text = "";
        }
        playerPrompt = "";
        SetActive(acceptPlayerPromptButton_GO, false);
        ShowPromptRoom();
        SetActive(playerPromptCanvas_GO, true);
        SetActive(drawingCanvas2D_GO, false);
        promptInput_Text?.Focus();
    }

    /// <summary>Takes the text as typed (no trimming); the accept button is shown exactly when it is not empty.</summary>
    public void WritePlayerPrompt(string _playerPrompt)
    {
        var fitted = FitToLimit(_playerPrompt ?? "", PlayerPromptLimit);
        if (!ReferenceEquals(fitted, _playerPrompt)) promptInput_Text?.SetTextWithoutNotify(fitted);
        playerPrompt = fitted;
        SetActive(acceptPlayerPromptButton_GO, playerPrompt.Length > 0);
        ShowPromptRoom();
    }

    /// <summary>The accept button: the typed text becomes the prompt (with the book's appendix) and the sketch is finished.</summary>
    public void AcceptPlayerPromptInput()
    {
        if (playerPrompt.Length == 0) return;
        promptData.ShortPrompt = playerPrompt;
        promptData.FullPrompt = playerPrompt + " " + promptData.PlayerPromptAppendix;
        promptInput_Text?.Unfocus();
        SetActive(playerPromptCanvas_GO, false);
        SetActive(drawingCanvas2D_GO, true);
        StartRoutine(FinishDrawingCoroutine());
    }

    /// <summary>Leaves the prompt input for the sketch again, keeping what was typed for the next time it opens.</summary>
    public void ClosePlayerPromptInput()
    {
        promptInput_Text?.Unfocus();
        SetActive(playerPromptCanvas_GO, false);
        SetActive(drawingCanvas2D_GO, true);
    }

    private void SetPromptLabel()
    {
        if (prompt_Text == null) return;
        prompt_Text.Text = isPlayerPrompt ? FreeDrawingLabel : "Draw " + promptData.ShortPrompt;
    }

    private void ShowPromptRoom()
    {
        if (promptLimit_Text == null) return;
        var limit = PlayerPromptLimit;
        var used = CodePoints(playerPrompt);
        promptLimit_Text.Text = used >= limit
            ? string.Create(CultureInfo.CurrentCulture, $"{limit} characters at most")
            : string.Create(CultureInfo.CurrentCulture, $"{used} / {limit}");
    }

    private static int CodePoints(string text)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return count;
    }

    /// <summary>The text itself when it fits; otherwise its longest beginning of whole characters that does.</summary>
    private static string FitToLimit(string text, int limit)
    {
        if (CodePoints(text) <= limit) return text;
        var kept = new StringBuilder();
        var used = 0;
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            var size = CodePoints(element);
            if (used + size > limit) break;
            kept.Append(element);
            used += size;
        }
        return kept.ToString();
    }
}
