/*
 * Follows the game from its start through the loading scene to the slides or the main scene. Boot
 * starts the game and records the loading bar until another scene is active; the tests then look
 * at the scene reached, press through the slides or read the camera and HUD. Which scene comes
 * next depends on the TokensRole setting and on the stored key that marks the slides as finished,
 * so tests set these before the game starts.
 */
using System.Numerics;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Shell;
using Darkroom.Game.Tests.Shell;
using Darkroom.Game.Tutorials;
using Xunit;

namespace Darkroom.Game.Tests.Scenes;

public class BootFlowTests
{
    private static string ActiveScene(GameFixture game) => game.Host.Runtime.ActiveScene.Name;

    /// <summary>Runs the boot, recording the loading bar each frame, until a scene other than the loading scene is active.</summary>
    private static List<float> Boot(GameFixture game, GameStartOptions? options = null)
    {
        // The loading scene is active as soon as the start returns, so the bar can be found before
        // the first frame has run.
        game.StartGame(options);
        Assert.Equal(LoadingScene.Name, ActiveScene(game));
        var bar = game.Host.Runtime.ActiveScene.FindFirst<Slider>()!;
        var values = new List<float>();
        // Waits in real time and not by a number of frames, because the services read their file
        // on the thread pool during the start.
        Assert.True(game.RunUntilInRealTime(() =>
        {
            // The bar goes away with the loading scene, so it is read only while it still exists.
            if (!bar.IsDestroyed) values.Add(bar.Value);
            return ActiveScene(game) != LoadingScene.Name;
        }));
        return values;
    }

    private static void PressNext(GameFixture game)
    {
        // Looks the button up afresh and taps its centre on screen, then runs a frame so the page
        // number can be checked at once.
        var next = game.Host.Runtime.ActiveScene.Find("Slides Canvas/Next")!.GetComponent<RectTransform>()!;
        game.Host.Pointer.Tap(next.ScreenRect.Center);
        game.Host.RunFrames(1);
    }

    [Fact]
    public void With_tokens_off_the_bar_fills_and_the_main_scene_follows_whatever_the_slides_key_holds()
    {
        using var game = new GameFixture();
        var values = Boot(game);

        Assert.Equal(MainScene.Name, ActiveScene(game));
        Assert.Contains(values, v => v >= 0.5f);
        // Sorting must change nothing, which means that the bar never moved backwards.
        Assert.Equal(values.Order(), values);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // The check for a value of at least 0.5 above guarantees that an index is found.
        var firstLoading = values.FindIndex(v => v >= 0.5f);
        Assert.All(values.Skip(firstLoading), v => Assert.True(v >= 0.5f));
        Assert.Single(game.Events("application_loaded"));
    }

    [Fact]
    public void With_tokens_on_a_first_start_shows_the_slides_next_three_times_reaches_the_main_scene_and_a_second_start_skips_them()
    {
        // Both games share this folder so the second finds what the first stored. A fixture
        // deletes only a folder it made itself, so this test removes it in the end, even after a
        // failure.
        var root = Path.Combine(Path.GetTempPath(), "darkroom-game-tests-" + Guid.NewGuid().ToString("N"));
        var tokensOn = new GameStartOptions { ConfigOverrides = [new("TokensRole", "1")] };
        try
        {
            using (var game = new GameFixture(settingsFolder: root))
            {
                Boot(game, tokensOn);
                Assert.Equal(SlidesTutorialScene.Name, ActiveScene(game));
                var swipe = game.Host.Runtime.ActiveScene.FindFirst<SwipeList>()!;

                PressNext(game);
                Assert.Equal(1, swipe.PageNumber);
                game.Host.RunSeconds(1f);
                PressNext(game);
                Assert.Equal(2, swipe.PageNumber);
                game.Host.RunSeconds(1f);
                // Two presses only reach the last page; the slides count as done only with the
                // third.
                Assert.Equal(0, game.Settings.GetInt(SwipeList.SlidesTutorialDoneKey));
                PressNext(game);
                Assert.True(game.RunUntil(() => ActiveScene(game) == MainScene.Name, 60));
                // Opens a second store on the same file, which proves that the mark was written to
                // disk and is not just held in memory.
                Assert.Equal(1, new SettingsStore(game.Settings.FilePath).GetInt(SwipeList.SlidesTutorialDoneKey));
            }

            using (var again = new GameFixture(settingsFolder: root))
            {
                Boot(again, tokensOn);
                Assert.Equal(MainScene.Name, ActiveScene(again));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Any role other than 0 turns tokens on, as the cases 2 and -1 show, and a stored -4 does not
    /// count as finished. With tokens off the slides key makes no difference.
    /// </summary>
    [Theory]
    [InlineData(0, 0, MainScene.Name)]
    [InlineData(0, 1, MainScene.Name)]
    [InlineData(1, 0, SlidesTutorialScene.Name)]
    [InlineData(2, 0, SlidesTutorialScene.Name)]
    [InlineData(-1, 0, SlidesTutorialScene.Name)]
    [InlineData(1, 1, MainScene.Name)]
    [InlineData(1, -4, SlidesTutorialScene.Name)]
    public void The_entry_point_chooses_the_slides_only_while_tokens_are_on_and_they_were_not_finished(int tokensRole, int slidesDone, string expected)
    {
        // The doubled dollar sign keeps single braces as plain JSON and fills in only the doubled
        // ones, so a role of 2 gives {"TokensRole": 2}.
        using var game = new GameFixture(remoteConfig: $$"""{"TokensRole": {{tokensRole}}}""");
        game.Settings.SetInt(EntryPoint_Manager.SlidesTutorialDoneKey, slidesDone);
        game.StartGame();
        Assert.True(game.RunUntilStarted());

        Assert.Equal(expected, EntryPoint_Manager.EntryPointManager.ChooseScene());
    }

    [Fact]
    public void The_main_scene_shows_the_stored_coins_on_the_hud_and_frames_the_desk_by_width_in_landscape()
    {
        using var game = new GameFixture(width: 720, height: 1280);
        game.Settings.SetInt(GameManager.playerCoinsPrefs, 1500);
        Boot(game);
        game.Host.RunFrames(1);

        var hub = GameManager.Game_Manager;
        Assert.Equal(1500, hub.CoinsCount);
        Assert.Equal("1.5K", hub.coinsText!.Text);
        Assert.True(hub.IsHUDCanvasActive());
        Assert.Equal(60, game.Host.Runtime.Clock.TargetFrameRate);

        var camera = Darkroom.Engine.Rendering.Camera.Main!;
        Assert.Equal(MainScene.Tunables.CameraSize, camera.OrthographicSize, 4);
        game.Host.Runtime.Screen.Resize(1280, 720);
        game.Host.RunFrames(1);
        // The aspect goes from 9/16 to 16/9, so keeping the same width in view shrinks the size to
        // (9/16) / (16/9), about 0.316 of what it was.
        Assert.Equal(MainScene.Tunables.CameraSize * (9f / 16f) / (16f / 9f), camera.OrthographicSize, 4);
        // The orthographic size is half the visible height, so twice the size times the aspect is
        // the visible width, which must equal the desk's.
        var visibleWidth = 2f * camera.OrthographicSize * camera.Aspect;
        Assert.Equal(MainScene.Tunables.DeskSize.X, visibleWidth, 3);
    }
}
