using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Audio;

namespace Darkroom.Game.Hub;

/// <summary>
/// Progress that cannot be written (the coins, the bought books, in a settings folder that is full or not
/// writable): a card says so and why, with "Try again" and "Keep playing". The values stay in memory, and every
/// later change tries the file again; a write that succeeds again ends the episode.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The card; hidden until a write of the settings fails.</summary>
    public SceneObject? progressNotSavedCanvas_GO;

    /// <summary>The card's words.</summary>
    public Label? progressNotSavedText;

    // the card shows once for each run of failed writes, not at every coin
    private bool progressWriteFailing;
    private bool progressRetryPressed;

    /// <summary>True while the card is shown.</summary>
    public bool IsProgressNotSavedShown => progressNotSavedCanvas_GO is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>What the card says for a failure.</summary>
    public static string ProgressNotSavedMessage(string? reason) =>
        $"{reason ?? "The settings file could not be written"}. Your coins and progress are kept while the game runs, and every change tries again.";

    /// <summary>The card's "Try again".</summary>
    public void OnProgressTryAgainPressed() => progressRetryPressed = true;

    /// <summary>The card's "Keep playing".</summary>
    public void OnProgressKeepPlayingPressed() => progressNotSavedCanvas_GO?.SetActive(false);

    // writes the settings; a first failure brings up the card
    private void FlushProgress()
    {
        var store = SettingsStore.Current;
        if (store.FlushIfDirty())
        {
            progressWriteFailing = false;
            return;
        }

        if (progressWriteFailing || store.LastWriteProblem == null) return;
        progressWriteFailing = true;
        if (progressNotSavedCanvas_GO is { IsDestroyed: false }) StartRoutine(ProgressNotSavedCoroutine(store));
    }

    private IEnumerator ProgressNotSavedCoroutine(SettingsStore store)
    {
        GameAudio.Play(GameSound.Error);
        var card = progressNotSavedCanvas_GO!;
        if (progressNotSavedText != null) progressNotSavedText.Text = ProgressNotSavedMessage(store.LastWriteProblem);
        card.SetActive(true);
        while (card.ActiveSelf)
        {
            progressRetryPressed = false;
            yield return Wait.Until(() => progressRetryPressed || !card.ActiveSelf);
            if (!progressRetryPressed) break;
            if (store.Flush())
            {
                progressWriteFailing = false;
                card.SetActive(false);
                break;
            }

            GameAudio.Play(GameSound.Error);
            if (progressNotSavedText != null) progressNotSavedText.Text = ProgressNotSavedMessage(store.LastWriteProblem);
        }
    }
}
