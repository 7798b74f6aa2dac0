using System.Collections;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Services;

namespace Darkroom.Game.Hub;

/// <summary>
/// The small line beside the settings gear that says who makes the pictures and whether it answered when the
/// game started ("ComfyUI at 127.0.0.1:8188 · answers"); asked once, off the main thread.
/// </summary>
public sealed class PictureServiceLine : Component
{
    /// <summary>How long the question at start may take.</summary>
    public const float CheckSeconds = 10f;

    public Label? label;

    private Task<PictureServiceAnswer>? check;

    protected override void Start()
    {
        var service = SceneServices.For(SceneObject.Runtime).Get<IPictureService>();
        if (service == null || label == null)
        {
            label?.SceneObject.SetActive(false);
            return;
        }
        label.Text = $"{service.Name} · asking…";
        var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(CheckSeconds));
        check = Task.Run(() => service.CheckAsync(cancel.Token), cancel.Token);
        StartRoutine(Show(service.Name, check));
    }

    private IEnumerator Show(string name, Task<PictureServiceAnswer> asked)
    {
        while (!asked.IsCompleted) yield return null;
        if (label == null) yield break;
        label.Text = asked.IsCompletedSuccessfully && asked.Result.Answers ? $"{name} · answers" : $"{name} · not answering";
    }
}
