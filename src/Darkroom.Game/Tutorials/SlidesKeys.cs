using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Tutorials;

/// <summary>The intro slides' keys: Enter presses the Next button, as a click on it would.</summary>
public sealed class SlidesKeys : Component
{
    /// <summary>The button Enter presses.</summary>
    public Button? _nextButton;

    protected override void Update()
    {
        if (_nextButton is not { IsDestroyed: false, IsInteractable: true } next) return;
        if (!next.SceneObject.ActiveInHierarchy || !Keyboard.IsPressed(Key.Enter)) return;
        var audio = SceneObject.Runtime.Audio;
        audio.Play(audio.ButtonClick);
        next.OnClick.Invoke();
    }
}
