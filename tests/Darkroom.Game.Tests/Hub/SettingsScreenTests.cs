/*
 * Plays the settings card in a fully started game, using pointer taps and keys. StartGame boots
 * the game over a folder that each test creates and deletes, and waits for the main scene, after
 * which SettingsScreen.Current is the card to use. Choices are checked on the running engine, on
 * the card's labels and in the settings file, and a second start over the same folder shows what
 * survives. The game is set up process-wide, so tests end it with GameSetup.Shutdown.
 */
using System.Numerics;
using System.Text.Json;
using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Audio;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Scenes;
using Darkroom.Game.Shell;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Hub;

/// <summary>The settings card of the whole game, started as the desktop starts it, driven with the pointer and keys.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// A picture service without a server: it claims any address, and its check completes at once
    /// with the answer chosen by the test.
    /// </summary>
    private sealed class FakeService(string name, bool answers) : IPictureService
    {
        public string Name => name;

        public bool Serves(string serverAddress) => true;

        public Task<PictureServiceAnswer> CheckAsync(CancellationToken cancel) =>
            Task.FromResult(new PictureServiceAnswer(answers, answers ? "Answers" : "Does not answer"));
    }

    /// <summary>
    /// The first start makes the choices and the second, over the same folder, finds them again;
    /// the file is inspected in between.
    /// </summary>
    [Fact]
    public void Every_choice_takes_effect_at_once_is_kept_in_settings_and_comes_back_at_the_next_start()
    {
        var root = Path.Combine(Path.GetTempPath(), "darkroom-settings-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shown = new List<string>();
            using (var game = StartGame(root, new FakeService("ComfyUI at 127.0.0.1:8188", answers: false)))
            {
                var settings = SettingsScreen.Current!;
                // Records the folder instead of opening a window on the desktop.
                settings.openFolder = folder => { shown.Add(folder); return null; };
                var runtime = game.Host.Runtime;
                game.Host.Keyboard.Press(Key.F1);
                Assert.True(settings.IsOpen);
                game.Host.RunFrames(20);

                Tap(game, settings.soundButton!);
                Assert.True(runtime.Audio.Muted);
                Assert.Equal("Off", LabelOf(settings.soundButton!));
                // The M key changes the same mute state as the button, and the open card's label
                // must follow. The tap after it mutes again, the state the file and the second
                // start are expected to hold.
                game.Host.Keyboard.Press(Key.M);
                Assert.Equal("On", LabelOf(settings.soundButton!));
                Tap(game, settings.soundButton!);

                var track = settings.volumeSlider!.GetComponent<RectTransform>()!.ScreenRect;
                // A tap a quarter of the way along the track sets a volume near 0.25. The file
                // keeps it as a whole percentage, hence 20 to 30 there against 0.2 to 0.3 here.
                game.Host.Pointer.Tap(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
                Assert.InRange(runtime.Audio.Volume, 0.2f, 0.3f);

                Tap(game, settings.fullScreenButton!);
                game.Host.RunFrames(1);
                Assert.True(runtime.Screen.IsFullScreen);

                Tap(game, settings.penSizeButtons[0]!);
                Assert.Equal(PenSize.Fine, PenSizes.Stored());

                Assert.Equal("ComfyUI at 127.0.0.1:8188", settings.serviceNameText!.Text);
                // the check runs on the thread pool: a wait in real time
                Assert.True(game.RunUntilInRealTime(() => settings.serviceStatusText!.Text == "Does not answer"));

                Tap(game, CardButton(settings, "Open Pictures Folder"));
                Assert.Equal([settings.picturesFolder()], shown);

                game.Host.Keyboard.Press(Key.Escape);
                game.Host.RunFrames(30);
                Assert.False(settings.IsOpen);
                // Ends the first game before its file is read and before a second one starts over
                // the same folder.
                GameSetup.Shutdown();
            }

            // Read as raw JSON rather than through the game's own store, so the written keys and
            // number types are checked too.
            var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "config", "settings.json"))).RootElement;
            Assert.Equal(1, stored.GetProperty(GameAudio.MutedKey).GetInt32());
            Assert.InRange(stored.GetProperty(GameAudio.VolumeKey).GetInt32(), 20, 30);
            Assert.Equal((int)PenSize.Fine, stored.GetProperty(PenSizes.SettingsKey).GetInt32());
            Assert.Equal(1, stored.GetProperty("FullScreen").GetInt32());

            // No service is given this time: only the kept preferences matter.
            using (var again = StartGame(root, null))
            {
                Assert.True(again.Host.Runtime.Audio.Muted);
                Assert.InRange(again.Host.Runtime.Audio.Volume, 0.2f, 0.3f);
                again.Host.Keyboard.Press(Key.F1);
                Assert.Equal("Off", LabelOf(SettingsScreen.Current!.soundButton!));
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The saved slot and the coins stand for progress, the mute for a preference; the reset has to
    /// treat them differently.
    /// </summary>
    [Fact]
    public void Reset_asks_twice_moves_the_saves_aside_keeps_the_preferences_and_starts_the_game_over()
    {
        var root = Path.Combine(Path.GetTempPath(), "darkroom-settings-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = StartGame(root, null);
            var settings = SettingsScreen.Current!;
            // Laid down by hand at the place where saves live, so that its move can be followed by
            // its text.
            var slot = Path.Combine(AppPaths.PersistentDataPath, "data", "Book", "1.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(slot)!);
            File.WriteAllText(slot, "a stored slot");
            GameManager.Game_Manager.ChangeCoinsCount(500, true);
            game.Host.Runtime.Audio.ToggleMute();
            settings.Open();
            game.Host.RunFrames(20);

            // Keep at either question leaves everything as it was
            Tap(game, CardButton(settings, "Reset Progress"));
            Assert.True(settings.resetConfirm!.IsActiveAndEnabled);
            // Keep closes the question, and the slot file must still be where it was.
            Tap(game, Button(settings.resetKeepButton!));
            game.Host.RunFrames(30);
            Assert.False(settings.resetConfirm.SceneObject.ActiveSelf);
            Assert.True(File.Exists(slot));

            Tap(game, CardButton(settings, "Reset Progress"));
            game.Host.RunFrames(20);
            // One button serves three steps: the first tap asks again, the second moves the saves,
            // and the third, further down, starts the game over.
            var confirm = settings.resetConfirm.Card!.Transform.Find("Confirm Reset")!.SceneObject.GetComponent<Button>()!;
            Tap(game, confirm);
            Assert.True(File.Exists(slot), "the first yes only asks again");
            Tap(game, confirm);
            var aside = settings.LastResetFolder!;
            // The saves are moved into a new folder beside the live data, not deleted, with the
            // data/Book path kept inside it.
            Assert.StartsWith(Path.Combine(AppPaths.PersistentDataPath, "saves-aside-"), aside);
            Assert.Equal("a stored slot", File.ReadAllText(Path.Combine(aside, "data", "Book", "1.txt")));
            Assert.False(File.Exists(slot));
            // The settings are set aside as they stood before the reset, with the 500 coins, so
            // that they go with the moved saves.
            var before = JsonDocument.Parse(File.ReadAllText(Path.Combine(aside, "settings.json"))).RootElement;
            Assert.Equal(500, before.GetProperty(GameManager.playerCoinsPrefs).GetInt32());
            // The card names the folder, so the player can find the old saves.
            Assert.Contains(aside, settings.resetQuestionText!.Text);

            var store = SettingsStore.Current;
            // In the live store the progress keys are gone while the mute is still 1: the reset
            // removes chosen keys rather than emptying the store.
            Assert.False(store.HasKey(GameManager.playerCoinsPrefs));
            Assert.False(store.HasKey("Tutorial1_Done"));
            Assert.Equal(1, store.GetInt(GameAudio.MutedKey));

            Tap(game, confirm);
            // with tokens off the loading scene goes on to the book menu, where the first lesson starts again
            Assert.True(game.RunUntil(() => game.Host.Runtime.ActiveScene.Name == LoadingScene.Name));
            // Waiting for the first lesson as well as the scene matters: a main scene alone would
            // not show that the tutorial starts again. The wait is in real time because loading
            // does not depend on frames alone.
            Assert.True(game.RunUntilInRealTime(() => game.Host.Runtime.ActiveScene.Name == MainScene.Name && Darkroom.Game.Tutorials.TutorialManager.Tutorial_Manager is { Tutor1_On: true }));
            Assert.Equal(0, GameManager.Game_Manager.CoinsCount);
        }
        finally
        {
            GameSetup.Shutdown();
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The line joins the service's name and the result of the check made at start. The card stays
    /// closed here, so the line must fill in without it.
    /// </summary>
    [Theory]
    [InlineData(true, "ComfyUI at 127.0.0.1:8188 · answers")]
    [InlineData(false, "ComfyUI at 127.0.0.1:8188 · not answering")]
    public void Beside_the_gear_a_line_says_who_makes_the_pictures_and_whether_it_answered_at_start(bool answers, string line)
    {
        var root = Path.Combine(Path.GetTempPath(), "darkroom-settings-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = StartGame(root, new FakeService("ComfyUI at 127.0.0.1:8188", answers));
            var label = SettingsScreen.Current!.gearButton!.Transform.Find("Picture Service Line")!.SceneObject.GetComponent<Label>()!;
            // The label's text is passed as the failure message, so a failing run shows what the
            // line said instead.
            Assert.True(game.RunUntil(() => label.Text == line), label.Text);
            Assert.True(label.IsActiveAndEnabled);
        }
        finally
        {
            GameSetup.Shutdown();
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The same screen point is tapped twice, with the card open and then closed. The second tap
    /// shows that the point does hit a book, so the first result comes from the card.
    /// </summary>
    [Fact]
    public void A_tap_on_the_open_card_never_reaches_the_book_lying_under_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "darkroom-settings-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The guides are marked as done, so the books can be opened freely instead of being
            // led by a lesson.
            using var game = StartGame(root, null, guidesDone: true);
            var books = Darkroom.Game.Books.BooksManager.Books_Manager!;
            var settings = SettingsScreen.Current!;
            settings.Open();
            game.Host.RunFrames(20);
            var card = settings.popup!.Card!.ScreenRect;
            // Projects each book to the screen and takes the first whose position the card covers.
            // First throws when there is none, so the test cannot pass by tapping an empty spot.
            var under = books.Books.Select(b => books.camera!.WorldToScreenPoint(b.Transform.Position))
                .Select(p => new Vector2(p.X, p.Y)).First(p => card.Contains(p));

            game.Host.Pointer.Tap(under);
            game.Host.RunFrames(30);
            Assert.False(books.BookSelected, "the book under the settings card opened");

            settings.Close();
            // Gives the card time to close before the second tap, which it would otherwise still
            // catch.
            game.Host.RunFrames(30);
            game.Host.Pointer.Tap(under);
            game.Host.RunFrames(30);
            Assert.True(books.BookSelected, "with the card closed the same tap opens the book");
        }
        finally
        {
            GameSetup.Shutdown();
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Starts the game over root and returns once the main scene and its settings card exist. The
    /// tutorial keys must be stored before the start, as the game consults them while it comes up.
    /// A null service starts the game without a fake one. The caller disposes the fixture.
    /// </summary>
    private static GameFixture StartGame(string root, IPictureService? service, bool guidesDone = false)
    {
        var game = new GameFixture(settingsFolder: root);
        game.Settings.SetInt(Darkroom.Game.Tutorials.SwipeList.SlidesTutorialDoneKey, 1);
        if (guidesDone)
            foreach (var key in new[] { "Tutorial1_Done", "Tutorial2_Done", "Tutorial3_Done" }) game.Settings.SetInt(key, 1);
        game.StartGame(new GameStartOptions { PictureService = service });
        // Waits in real time, since part of the start runs off the frame loop; the five frames
        // after it let the new scene settle.
        Assert.True(game.RunUntilInRealTime(() => game.Host.Runtime.ActiveScene.Name == MainScene.Name && SettingsScreen.Current != null));
        game.Host.RunFrames(5);
        return game;
    }

    /// <summary>
    /// Reads the text from the child object named Label; a button without one fails here with a
    /// null reference.
    /// </summary>
    private static string LabelOf(Button button) => button.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text;

    private static Button Button(Component control) => control.GetComponent<Button>()!;

    /// <summary>
    /// Looks the button up by object name directly under the card, so renaming it in the scene
    /// breaks the tests that use it.
    /// </summary>
    private static Button CardButton(SettingsScreen settings, string name) =>
        settings.popup!.Card!.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// The centre is worked out at the moment of the tap, so a control that is still moving has to
    /// be given frames first. The tap goes through the pointer, so anything lying on top receives
    /// it, as it would for a player.
    /// </summary>
    private static void Tap(GameFixture game, Component control) =>
        game.Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);
}
