/*
 * Checks the hub's coin counter, the card for progress that could not be saved, the HUD switch and
 * the restart key. The Hub helper builds a bare GameManager on a game fixture with a stored coin
 * count. Three values are kept apart throughout: the true count in CoinsCount, the text on the
 * label and the number in the settings file, which is read through a new SettingsStore so that
 * memory cannot stand in for the disk.
 */
using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Hub;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Hub;

public class GameManagerTests
{
    /// <summary>
    /// The count is stored first and the object kept inactive while its label and canvas are set,
    /// so the hub finds them all when activation wakes it. One frame then runs before the tests
    /// look at it.
    /// </summary>
    private static GameManager Hub(GameFixture game, int storedCoins)
    {
        game.Settings.SetInt(GameManager.playerCoinsPrefs, storedCoins);
        var canvas = Ui.ScreenCanvas("HUD");
        var label = Ui.Label(canvas, "Coins", "");
        var o = new SceneObject("Hub");
        o.SetActive(false);
        var hub = o.AddComponent<GameManager>();
        hub.coinsText = label;
        hub.HUDCanvas_GO = canvas.SceneObject;
        o.SetActive(true);
        game.Host.RunFrames(1);
        return hub;
    }

    /// <summary>
    /// The thousands are rounded to one decimal and a zero decimal is dropped: 1040 is 1.04 and
    /// shows 1K, 1960 is 1.96 and shows 2K, 25,240 shows 25.2K. Negative numbers are below a
    /// thousand and stay plain.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1040, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1960, "2K")]
    [InlineData(25_240, "25.2K")]
    [InlineData(-5, "-5")]
    public void Counters_show_plain_numbers_below_a_thousand_and_thousands_with_one_decimal_above(int num, string expected) =>
        Assert.Equal(expected, GameManager.LetterizeZeros(num));

    [Fact]
    public void Coins_never_go_below_zero_and_every_change_is_stored()
    {
        using var game = new GameFixture();
        var hub = Hub(game, 3);
        Assert.Equal("3", hub.coinsText!.Text);

        // 3 - 5 would be -2; count, label and file must all hold 0.
        hub.ChangeCoinsCount(-5, true);

        Assert.Equal(0, hub.CoinsCount);
        Assert.Equal("0", hub.coinsText.Text);
        Assert.Equal(0, new SettingsStore(game.Settings.FilePath).GetInt(GameManager.playerCoinsPrefs, -1));
    }

    [Fact]
    public void Stars_are_credited_at_once_while_the_label_counts_up_one_by_one_and_then_shows_the_true_count()
    {
        using var game = new GameFixture();
        var hub = Hub(game, 10);

        // False leaves the label alone: the 12 coins are counted and stored at once, while the
        // label still says 10.
        hub.ChangeCoinsCount(4 + 5 + 3, false);
        Assert.Equal(22, hub.CoinsCount);
        Assert.Equal("10", hub.coinsText!.Text);
        Assert.Equal(22, new SettingsStore(game.Settings.FilePath).GetInt(GameManager.playerCoinsPrefs));

        // Each call raises the shown number by one and not the count, so five calls give 15 while
        // CoinsCount is 22. A change of 0 with true then brings the label to the true count.
        for (var star = 0; star < 5; star++) hub.FakeAddCoinToText();
        Assert.Equal("15", hub.coinsText.Text);
        hub.ChangeCoinsCount(0, true);
        Assert.Equal("22", hub.coinsText.Text);
    }

    [Fact]
    public void Coins_that_cannot_be_written_bring_up_one_card_with_the_reason_and_try_again_writes_them()
    {
        using var game = new GameFixture();
        var folder = Directory.CreateTempSubdirectory("darkroom-progress-").FullName;
        try
        {
            var configFolder = Path.Combine(folder, "config");
            var path = Path.Combine(configFolder, "settings.json");
            Directory.CreateDirectory(configFolder);
            // The hub saves through Current, so this path is the one that will fail. Hub writes
            // its starting count to game.Settings, another store, so the hub starts from 0 here.
            SettingsStore.Current = new SettingsStore(path);
            var hub = Hub(game, 0);
            var card = new SceneObject("Progress Card");
            card.SetActive(false);
            hub.progressNotSavedCanvas_GO = card;
            hub.progressNotSavedText = Ui.Label(Ui.ScreenCanvas("Card Canvas"), "Text", "");

            // the settings folder turns into something no file can be written in
            Directory.Delete(configFolder, recursive: true);
            // A file now bears the folder's name, so settings.json can be neither created nor
            // written below it.
            File.WriteAllText(configFolder, "in the way");
            hub.ChangeCoinsCount(7, true);
            game.Host.RunFrames(2);
            Assert.True(hub.IsProgressNotSavedShown, "nothing said the coins were not saved");
            Assert.Contains("Your coins and progress", hub.progressNotSavedText.Text);
            // Dismisses the card. The next failed write must not raise it again, though the coins
            // still add up in memory: 7 + 3 = 10.
            hub.OnProgressKeepPlayingPressed();
            hub.ChangeCoinsCount(3, true);
            game.Host.RunFrames(2);
            Assert.False(hub.IsProgressNotSavedShown, "the card came back at every coin");
            Assert.Equal(10, hub.CoinsCount);

            // room again: the next change writes every coin
            File.Delete(configFolder);
            Directory.CreateDirectory(configFolder);
            hub.ChangeCoinsCount(1, true);
            // 11 on disk shows that the coins of both failed writes were kept and went out with
            // this one.
            Assert.Equal(11, new SettingsStore(path).GetInt(GameManager.playerCoinsPrefs));
        }
        finally
        {
            // The fixture's store is put back before the folder is deleted, so nothing saves into
            // a removed path afterwards.
            SettingsStore.Current = game.Settings;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_hud_can_be_hidden_and_shift_r_restarts_the_main_scene()
    {
        using var game = new GameFixture();
        var loads = 0;
        game.Host.Runtime.Scenes.Register("Untitled", _ => loads++);
        var hub = Hub(game, 0);

        hub.SetHUDCanvasActive(false);
        Assert.False(hub.IsHUDCanvasActive());
        hub.SetHUDCanvasActive(true);
        Assert.True(hub.IsHUDCanvasActive());

        // Shift is fed as held down and not released, so it is still down when R is pressed. The
        // restart shows as a load of the scene registered above, exactly once over the three
        // frames.
        game.Host.Runtime.Keyboard.FeedKey(Key.LeftShift, true);
        game.Host.Keyboard.Press(Key.R);
        game.Host.RunFrames(3);
        Assert.Equal(1, loads);
    }
}
