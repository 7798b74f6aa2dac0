using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Audio;
using Darkroom.Game.Drawing;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Services;
using Darkroom.Game.Storage;
using Orvik.Hosting;

namespace Darkroom.Game.Hub;

/// <summary>
/// The settings card, opened by the gear on the book menu or by F1 there: sound on or off (as M), the effects
/// volume, full screen (as F11), the pen size, the picture service in use and whether it answers, "Open
/// pictures folder" and "Reset progress", which asks twice, moves the saves aside and starts the game over.
/// Every choice takes effect at once and is kept in settings. Escape closes the card.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The keys "Reset progress" keeps: the player's preferences, not their progress.</summary>
    public static readonly string[] PreferenceKeys =
    [
        GameAudio.MutedKey, GameAudio.VolumeKey, PenSizes.SettingsKey,
        "WindowX", "WindowY", "WindowWidth", "WindowHeight", "FullScreen",
    ];

    public Popup? popup;

    /// <summary>The gear on the book menu; hidden while a book is open, whose close button takes its corner.</summary>
    public Button? gearButton;
    public Button? soundButton;
    public Button? fullScreenButton;
    public Slider? volumeSlider;
    public Button?[] penSizeButtons = new Button?[3];
    public Label? serviceNameText;
    public Label? serviceStatusText;
    public Label? folderStatusText;

    /// <summary>The card that asks (twice) before progress is reset, its question and its confirming button's label.</summary>
    public Popup? resetConfirm;
    public Label? resetQuestionText;
    public Label? resetConfirmLabel;
    public Button? resetConfirmButton;
    public Button? resetKeepButton;

    /// <summary>What lies under the card (the book menu, its controls, the heads-up display): it takes no input while the card is up.</summary>
    public List<CanvasGroup> behind = new();

    /// <summary>Shows a toggle or choice button as on (true) or off; set by the scene builder.</summary>
    public Action<Button, bool>? showChosen;

    /// <summary>Shows a folder to the player; returns null or why it could not. The file manager by default.</summary>
    public Func<string, string?> openFolder = FolderOpener.Open;

    /// <summary>The pictures folder "Open pictures folder" shows.</summary>
    public Func<string> picturesFolder = PictureExport.DefaultFolder;

    /// <summary>Starts the game over from its loading scene after a reset; set by the scene builder.</summary>
    public Action? restartGame;

    /// <summary>The clock of the reset folder's name.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    private int resetStep;
    private string? resetFolder;
    private Task<PictureServiceAnswer>? check;
    private CancellationTokenSource? checkCancel;

    /// <summary>True while the card is up.</summary>
    public bool IsOpen => popup is { IsDestroyed: false, IsActiveAndEnabled: true, IsHiding: false };

    /// <summary>Where the last reset put the old saves, or null.</summary>
    public string? LastResetFolder => resetFolder;

    /// <summary>The settings of the running game (its runtime's), when the scene has them.</summary>
    public static SettingsScreen? Current => SceneServices.Find<SettingsScreen>();

    protected override void Awake() => SceneServices.For(SceneObject.Runtime).Set(this);

    protected override void OnDestroy()
    {
        checkCancel?.Cancel();
        SceneServices.For(SceneObject.Runtime).Remove(this);
    }

    protected override void OnEnable()
    {
        SceneObject.Runtime.Audio.MuteToggled += ShowSound;
        SceneObject.Runtime.Screen.FullScreenChanged += ShowFullScreen;
    }

    protected override void OnDisable()
    {
        SceneObject.Runtime.Audio.MuteToggled -= ShowSound;
        SceneObject.Runtime.Screen.FullScreenChanged -= ShowFullScreen;
    }

    /// <summary>Opens the card with every setting as it stands and asks the picture service whether it answers.</summary>
    public void Open()
    {
        if (popup == null || IsOpen) return;
        if (folderStatusText != null) folderStatusText.Text = "";
        Refresh();
        StartCheck();
        SetBehindInteractable(false);
        popup.Show();
    }

    /// <summary>Closes the card (and a reset question on it).</summary>
    public void Close()
    {
        CloseResetConfirm();
        SetBehindInteractable(true);
        if (IsOpen) popup!.Hide();
    }

    private void SetBehindInteractable(bool interactable)
    {
        foreach (var group in behind)
            if (!group.IsDestroyed) group.Interactable = interactable;
    }

    /// <summary>Switches the sound, as M does.</summary>
    public void ToggleSound() => SceneObject.Runtime.Audio.ToggleMute();

    /// <summary>Switches full screen, as F11 does; the window follows after this frame.</summary>
    public void ToggleFullScreen()
    {
        var screen = SceneObject.Runtime.Screen;
        var wanted = !screen.IsFullScreen;
        screen.RequestFullScreen(wanted);
        SettingsStore.Current.SetInt("FullScreen", wanted ? 1 : 0);
        if (fullScreenButton != null) showChosen?.Invoke(fullScreenButton, wanted);
    }

    /// <summary>The volume slider: 0 … 1, heard at once.</summary>
    public void SetVolume(float volume) => GameAudio.SetVolume(SceneObject.Runtime, volume);

    /// <summary>Chooses the pen size for the next strokes.</summary>
    public void SetPenSize(PenSize size)
    {
        if (Drawing_Manager.DrawingManager is { } drawing) drawing.SetPenSize(size);
        else PenSizes.Store(size);
        ShowPenSize(size);
    }

    /// <summary>Shows the pictures folder in the file manager, or says why it cannot.</summary>
    public void OpenPicturesFolder()
    {
        var folder = picturesFolder();
        var problem = openFolder(folder);
        if (folderStatusText != null) folderStatusText.Text = problem == null ? folder : $"Could not open {folder}: {problem}";
    }

    /// <summary>"Reset progress", then its card's confirming button: the first tap asks, the second asks again, the third resets.</summary>
    public void OnResetPressed()
    {
        if (resetConfirm == null) return;
        switch (resetStep)
        {
            case 0:
                resetStep = 1;
                ShowResetQuestion("Start over? Your coins, books and pictures go back to the beginning.", "Reset", keep: true);
                resetConfirm.Show();
                break;
            case 1:
                resetStep = 2;
                ShowResetQuestion("Really start over? Your saves are kept aside, but the game starts fresh.", "Yes, reset", keep: true);
                break;
            case 2:
                ResetProgress();
                break;
            default:
                Restart();
                break;
        }
    }

    /// <summary>The reset card's "Keep": nothing changes.</summary>
    public void CloseResetConfirm()
    {
        if (resetStep == 3) return;
        resetStep = 0;
        if (resetConfirm is { IsDestroyed: false, IsActiveAndEnabled: true }) resetConfirm.Hide();
    }

    // the reset question is modal: the settings under it take no tap, no Tab and no Enter while it asks
    protected override void LateUpdate()
    {
        // the card lies over the book menu: the menu's own buttons (a book's "Unlock") take nothing while it is up
        if (GameManager.Game_Manager?.bookMenu_GO is { IsDestroyed: false } menu)
        {
            var menuGroup = menu.GetComponent<CanvasGroup>() ?? menu.AddComponent<CanvasGroup>();
            menuGroup.Interactable = !IsOpen;
        }
        if (popup is not { CardGroup: { } group, IsHiding: false } settings || !settings.SceneObject.ActiveSelf) return;
        group.Interactable = resetConfirm is not { IsHiding: false } question || !question.SceneObject.ActiveSelf;
    }

    protected override void Update()
    {
        if (gearButton != null) gearButton.SceneObject.SetActive(Books.BooksManager.Books_Manager is not { BookSelected: true });
        if (OrvikKitHost.Overlays?.Current != null || UiSystem.Of(SceneObject.Runtime).Focused != null) return;
        var keys = Keyboard;
        if (IsOpen)
        {
            if (!keys.IsPressed(Key.Escape)) return;
            if (resetStep == 3) Restart();
            else if (resetStep > 0) CloseResetConfirm();
            else Close();
            return;
        }
        if (keys.IsPressed(Key.F1) && CanOpenFromKey()) Open();
    }

    // F1 works where the gear is: on the book menu, with nothing else on top of it
    private static bool CanOpenFromKey()
    {
        var hub = GameManager.Game_Manager;
        if (hub == null || hub.moreTokensPopup is { IsOpen: true }) return false;
        return Drawing_Manager.DrawingManager is not { IsActiveAndEnabled: true };
    }

    private void ResetProgress()
    {
        try
        {
            resetFolder = ProgressReset.MoveAside(SettingsStore.Current, PreferenceKeys, now());
            resetStep = 3;
            ShowResetQuestion($"Your saves were moved to {resetFolder}. The first drawing lesson starts again.", "Start again", keep: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            resetStep = 0;
            ShowResetQuestion($"Nothing was reset: {e.Message}", "Reset", keep: true);
        }
    }

    private void Restart()
    {
        resetStep = 0;
        SetBehindInteractable(true);
        if (resetConfirm != null) resetConfirm.SceneObject.SetActive(false);
        if (popup != null) popup.SceneObject.SetActive(false);
        restartGame?.Invoke();
    }

    private void ShowResetQuestion(string question, string confirm, bool keep)
    {
        if (resetQuestionText != null) resetQuestionText.Text = question;
        if (resetConfirmLabel != null) resetConfirmLabel.Text = confirm;
        if (resetKeepButton != null) resetKeepButton.SceneObject.SetActive(keep);
    }

    private void Refresh()
    {
        ShowSound(SceneObject.Runtime.Audio.Muted);
        ShowFullScreen(SceneObject.Runtime.Screen.IsFullScreen);
        volumeSlider?.SetValueWithoutNotify(SceneObject.Runtime.Audio.Volume);
        ShowPenSize(Drawing_Manager.DrawingManager?.PenSize ?? PenSizes.Stored());
    }

    private void StartCheck()
    {
        var service = SceneServices.For(SceneObject.Runtime).Get<IPictureService>();
        // the configuration may send the drawings elsewhere than to the service the host started
        var address = Orvik.OrvikKit.gameConfig.ServerAddress;
        if (service == null || !service.Serves(address)) service = new ConfiguredPictureService(address);
        if (serviceNameText != null) serviceNameText.Text = service.Name;
        if (serviceStatusText != null) serviceStatusText.Text = "Asking whether it answers…";
        if (check is { IsCompleted: false }) return;
        checkCancel?.Cancel();
        checkCancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var cancel = checkCancel.Token;
        check = Task.Run(() => service.CheckAsync(cancel), cancel);
        StartRoutine(ShowCheck(check));
    }

    private System.Collections.IEnumerator ShowCheck(Task<PictureServiceAnswer> asked)
    {
        while (!asked.IsCompleted) yield return null;
        if (serviceStatusText == null) yield break;
        serviceStatusText.Text = asked.IsCompletedSuccessfully ? asked.Result.Line : "No answer";
    }

    private void ShowSound(bool muted)
    {
        if (soundButton != null) showChosen?.Invoke(soundButton, !muted);
    }

    private void ShowFullScreen(bool fullScreen)
    {
        if (fullScreenButton != null) showChosen?.Invoke(fullScreenButton, fullScreen);
    }

    private void ShowPenSize(PenSize size)
    {
        for (var i = 0; i < penSizeButtons.Length; i++)
            if (penSizeButtons[i] is { } button) showChosen?.Invoke(button, (PenSize)i == size);
    }
}
