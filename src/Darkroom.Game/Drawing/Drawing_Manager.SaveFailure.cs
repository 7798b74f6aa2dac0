using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Audio;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Drawing;

/// <summary>
/// A stored picture whose file could not be written: a card says so and why, with "Try again" and "Keep
/// playing". Either way the picture stays in its slot for the rest of the run, marked unsaved, and the store
/// writes it at the next drawing or store, and once more when the game closes.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>The card; hidden until a save fails.</summary>
    public SceneObject? saveFailedCanvas_GO;

    /// <summary>The card's words: what went wrong and what happens to the picture.</summary>
    public Label? saveFailedText;

    private enum SaveFailedChoice { None, TryAgain, KeepPlaying }

    private SaveFailedChoice saveFailedChoice;

    /// <summary>True while the card is shown.</summary>
    public bool IsSaveFailedShown => saveFailedCanvas_GO is { ActiveSelf: true };

    /// <summary>What the card says for a failure.</summary>
    public static string SaveFailedMessage(string? reason) =>
        $"{reason ?? "The file could not be written"}. The picture stays in the book while the game runs, and the game tries again with the next one.";

    /// <summary>The card's "Try again".</summary>
    public void OnSaveTryAgainPressed() => saveFailedChoice = SaveFailedChoice.TryAgain;

    /// <summary>The card's "Keep playing".</summary>
    public void OnKeepPlayingPressed() => saveFailedChoice = SaveFailedChoice.KeepPlaying;

    private IEnumerator SaveFailedCoroutine()
    {
        var store = picturesSafeManager ?? PicturesSafeManager.PicturesSafe_Manager;
        if (store == null || saveFailedCanvas_GO == null) yield break;
        GameAudio.Play(GameSound.Error);
        while (true)
        {
            if (saveFailedText != null) saveFailedText.Text = SaveFailedMessage(store.LastSaveProblem);
            saveFailedChoice = SaveFailedChoice.None;
            saveFailedCanvas_GO.SetActive(true);
            yield return Wait.Until(() => saveFailedChoice != SaveFailedChoice.None || !saveFailedCanvas_GO.ActiveSelf);
            if (saveFailedChoice != SaveFailedChoice.TryAgain || store.RetryUnsaved()) break;
            GameAudio.Play(GameSound.Error);
        }

        saveFailedCanvas_GO.SetActive(false);
    }
}
