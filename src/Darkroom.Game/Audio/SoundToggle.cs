using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Audio;

/// <summary>
/// Mutes and unmutes the game: with <see cref="listensToKey"/> the M key (except while a text field takes the
/// typing), and an optional on-screen button whose icon follows the switch however it was switched.
/// </summary>
public sealed class SoundToggle : Component
{
    /// <summary>One toggle of the game listens to M, so a press switches once.</summary>
    public bool listensToKey;

    public Button? toggleButton;

    /// <summary>Shown while sound is on.</summary>
    public SceneObject? soundOnIcon;

    /// <summary>Shown while muted.</summary>
    public SceneObject? soundOffIcon;

    protected override void OnEnable()
    {
        toggleButton?.OnClick.AddListener(Toggle);
        SceneObject.Runtime.Audio.MuteToggled += ShowState;
        ShowState(SceneObject.Runtime.Audio.Muted);
    }

    protected override void OnDisable()
    {
        toggleButton?.OnClick.RemoveListener(Toggle);
        SceneObject.Runtime.Audio.MuteToggled -= ShowState;
    }

    protected override void Update()
    {
        if (listensToKey && Keyboard.IsPressed(Key.M) && UiSystem.Of(SceneObject.Runtime).Focused == null) Toggle();
    }

    /// <summary>Switches mute.</summary>
    public void Toggle() => SceneObject.Runtime.Audio.ToggleMute();

    private void ShowState(bool muted)
    {
        soundOnIcon?.SetActive(!muted);
        soundOffIcon?.SetActive(muted);
    }
}
