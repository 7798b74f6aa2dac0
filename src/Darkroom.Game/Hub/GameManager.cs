using System.Globalization;
using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Darkroom.Game.Reviews;
using Darkroom.Game.Services;
using Darkroom.Game.Tutorials;

namespace Darkroom.Game.Hub;

/// <summary>
/// The main scene's hub. This build holds its coin side: the player's coins, stored after every change,
/// and the coin label of the heads-up display, which may run ahead of or behind the coins while stars fly in.
/// </summary>
public sealed partial class GameManager : Component, IBookMenuHub, IPopupBackdrop, ICoinCounter, IDrawingHub, ITutorialHub
{
    /// <summary>The hub of the running game (its runtime's); callers never check it for absence.</summary>
    public static GameManager Game_Manager => SceneServices.Find<GameManager>()!;

    /// <summary>Key of the stored coin count.</summary>
    public const string playerCoinsPrefs = "PlayerExperience";

    /// <summary>The player's coins; never below 0.</summary>
    public int CoinsCount;

    /// <summary>The coin label of the heads-up display.</summary>
    public Label? coinsText;

    /// <summary>The heads-up display with the coin label.</summary>
    public SceneObject? HUDCanvas_GO;

    private int textCoinsCount;

    /// <summary>The number the coin label shows now.</summary>
    public int TextCoinsCount => textCoinsCount;

    /// <summary>Raised after every coin change with the new count.</summary>
    public event Action<int>? CoinsChanged;

    /// <summary>
    /// Changes the coins by <paramref name="_delta"/>, never below 0, and stores them. With
    /// <paramref name="_updateText"/> the label shows the new count; otherwise it keeps its number.
    /// </summary>
    public void ChangeCoinsCount(int _delta, bool _updateText)
    {
        CoinsCount = (int)Math.Clamp((long)CoinsCount + _delta, 0, int.MaxValue);
        if (_updateText)
        {
            textCoinsCount = CoinsCount;
            ShowCoins(textCoinsCount);
        }

        SettingsStore.Current.SetInt(playerCoinsPrefs, CoinsCount);
        FlushProgress();
        bookShopScript?.UpdateAvailableBooks(CoinsCount);
        CoinsChanged?.Invoke(CoinsCount);
    }

    /// <summary>Raises the label by one coin without touching the coins: one landed star.</summary>
    public void FakeAddCoinToText()
    {
        textCoinsCount++;
        ShowCoins(textCoinsCount);
    }

    /// <summary>Number display of the counters: below 1000 the integer ("#,0"); from 1000 on thousands with one decimal at most and "K".</summary>
    public static string LetterizeZeros(int num) => CounterText.LetterizeZeros(num);

    int IBookMenuHub.CoinsCount => CoinsCount;

    bool IBookMenuHub.BlockBookScrolling => BlockBookScrolling;

    int ITutorialHub.CoinsCount => CoinsCount;

    bool ITutorialHub.BlockBookScrolling
    {
        get => BlockBookScrolling;
        set => BlockBookScrolling = value;
    }

    protected override void Awake()
    {
        var services = SceneServices.For(SceneObject.Runtime);
        services.Set(this);
        services.Set<IBookMenuHub>(this);
        services.Set<IPopupBackdrop>(this);
        services.Set<ICoinCounter>(this);
        services.Set<IDrawingHub>(this);
        services.Set<ITutorialHub>(this);
    }

    protected override void Start()
    {
        Clock.TargetFrameRate = 60;
        CoinsCount = SettingsStore.Current.GetInt(playerCoinsPrefs, 0);
        booksManager?.Initialization();
        TutorialManager.Tutorial_Manager?.Initialization();
        ChangeCoinsCount(0, true);
    }

    protected override void Update()
    {
        // a development shortcut: a full restart of the main scene
        // never while a text field takes the keys: "Robot" typed with a capital R would throw the sketch away
        if (Darkroom.Engine.UI.UiSystem.Of(SceneObject.Runtime).Focused != null) return;
        if (Keyboard.IsHeld(Key.LeftShift) && Keyboard.IsPressed(Key.R) && !SceneObject.Runtime.Scenes.IsLoading)
            SceneObject.Runtime.Scenes.LoadAsync(SceneObject.Runtime.ActiveScene.Name);
    }

    private void ShowCoins(int count)
    {
        if (coinsText != null) coinsText.Text = LetterizeZeros(count);
    }
}
