using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.RenderClient;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The waiting screen's words and its turning mark follow the fade of the waiting screen's material, so the
/// whole screen fades in as one. Where the service says how far the job is, a bar and a line ("42 %", "3rd in
/// the queue") show it in place of the mark.
/// </summary>
public sealed class WaitingScreen : Component
{
    /// <summary>Degrees a second the mark turns.</summary>
    public const float TurnSpeed = 200f;

    public Material? fadeMaterial;
    public CanvasGroup? content;
    public Transform? mark;

    /// <summary>The client whose job is awaited; its progress drives the bar.</summary>
    public MagicScript? client;

    public Slider? bar;
    public Label? line;

    protected override void LateUpdate()
    {
        var progress = client?.Progress;
        var text = progress?.Line ?? "";
        var shown = text.Length > 0;
        if (bar != null)
        {
            if (bar.SceneObject.ActiveSelf != (progress?.Done != null)) bar.SceneObject.SetActive(progress?.Done != null);
            if (progress?.Done is { } done) bar.SetValueWithoutNotify(done);
        }
        if (line != null)
        {
            if (line.SceneObject.ActiveSelf != shown) line.SceneObject.SetActive(shown);
            if (line.Text != text) line.Text = text;
        }
        if (mark != null && mark.SceneObject.ActiveSelf == shown) mark.SceneObject.SetActive(!shown);
        if (fadeMaterial != null && content != null) content.Alpha = fadeMaterial.Color.A;
        if (mark != null) mark.LocalEulerAngles = mark.LocalEulerAngles with { Z = mark.LocalEulerAngles.Z - TurnSpeed * Clock.DeltaTime };
    }
}
