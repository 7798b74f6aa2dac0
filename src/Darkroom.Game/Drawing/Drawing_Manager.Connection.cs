using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Audio;
using Darkroom.Game.Publisher;
using Darkroom.Game.RenderClient;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The render exchange's failures: the bad-connection screen over the development, the level reported failed,
/// and "Try again", which sends the same sketch and prompt once more (the tokens were taken with the sketch).
/// </summary>
public sealed partial class Drawing_Manager : Component
{
    /// <summary>The render service client.</summary>
    public MagicScript? magicScript;

    /// <summary>Overall index of the slot being drawn (20 × the book's menu index + the slot's index), which the level events report.</summary>
    public int levelOverallIndex;

    /// <summary>True while the bad-connection screen is shown.</summary>
    public bool IsBadConnectionShown => badConnectionCanvas2D_GO is { ActiveSelf: true };

    /// <summary>The bad-connection screen's sentence, which says what went wrong and what to do.</summary>
    public Label? badConnectionText;

    /// <summary>The exchange cannot bring the picture: reported to the session, which shows the bad-connection screen through this screen.</summary>
    public void BadConnection() => BadConnection(new RenderFailure(RenderFailure.Internal));

    /// <summary>As <see cref="BadConnection()"/>, with the screen saying why in one plain sentence.</summary>
    public void BadConnection(RenderFailure failure) => Session.BadConnection(failure);

    // the bad-connection screen over the development, and the level reported failed
    private void ShowBadConnection()
    {
        if (badConnectionText != null) badConnectionText.Text = (Session.LastFailure ?? new RenderFailure(RenderFailure.Internal)).Sentence;
        StopWaitingForRender();
        badConnectionCanvas2D_GO?.SetActive(true);
        GameAudio.Play(GameSound.Error);
        SendLevelFailed();
    }

    /// <summary>Reports the level of the slot being drawn as failed.</summary>
    public void SendLevelFailed() => OrvikHelper_Script.OrvikHelperScript?.LevelFailed(levelOverallIndex);

    /// <summary>
    /// "Try again" on the bad-connection screen: sends the sketch and prompt of the failed exchange again. No
    /// token is taken (the sketch was paid for when it was finished), and the development goes on from where it is.
    /// </summary>
    public void OnTryAgainPressed()
    {
        var client = magicScript;
        if (client?.InputTexture is not { } sketch) return;
        badConnectionCanvas2D_GO?.SetActive(false);
        Session.Retry();
        client.SceneObject.SetActive(true);
        client.SendRequest(client.inputPrompt, sketch, ReferenceEquals(sketch, Session.Sketch) ? Session.SketchFile : null, SkillLevel.level_5);
        if (texturePaintFinished) StartWaitingForRender();
    }
}
