/*
 * Runs a drawing from the book's slot through sketch, submission, waiting and development to the
 * reviews and the stored picture. Play builds the game, the menu scene and the client for one
 * test; DrawAndPressDone brings it to the moment the sketch is sent, and the test then steps
 * frames with RunUntil until a state is reached. The plain and noise tests use the embedded
 * service started in InitializeAsync. The others put a scripted transport into the client, so that
 * refusals, queue places and polls without an answer come exactly when wanted.
 */
using Darkroom.Engine.Input;
using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Darkroom.Game.Hub;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Books;
using Darkroom.Game.Tests.RenderClient;
using Darkroom.Game.Tests.Shell;
using Darkroom.RenderService;
using Xunit;
using Reply = Darkroom.Game.Tests.RenderClient.ScriptedRenderService.Reply;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>
/// One drawing through the main scene as a player plays it, from the book's slot to the stored picture,
/// against the real render service on loopback or a scripted one in memory, with tokens on (one token a sketch).
/// </summary>
public sealed class DevelopmentFlowTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes an instance for each test case, so each one has a folder and a service of its
    /// own.
    /// </summary>
    private readonly string serviceFolder = Path.Combine(Path.GetTempPath(), "darkroom-render-" + Guid.NewGuid().ToString("N"));
    private EmbeddedRenderService service = null!;

    public async Task InitializeAsync() => service = await EmbeddedRenderService.StartAsync(serviceFolder, new RenderServiceOptions(), _ => { });

    /// <summary>
    /// The service is stopped before its folder is deleted, since files it still held open could
    /// make the deletion fail.
    /// </summary>
    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        Directory.Delete(serviceFolder, recursive: true);
    }

    /// <summary>
    /// One game with its menu scene and drawing screen. The order in the constructor matters:
    /// tokens and options are set before the scene is built on them, and the scripted transport
    /// goes in after it, because the client it belongs to comes with the scene.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public Play(string serverAddress, string token, int noise, ScriptedRenderService? scripted = null)
        {
            Game = new GameFixture();
            // Five tokens at a price of one, so a single paid drawing leaves the 4 the tests look
            // for.
            Game.Settings.SetInt(Wallet.TokenCountKey, 5);
            Game.StartServices(o => o with
            {
                ServerAddress = serverAddress,
                ConfigOverrides = [new("NoiseDevelopment", noise.ToString()), new("TokensRole", "1"), new("DrawingPrice", "1")],
            });
            // The token is static and outlasts the scene, so Dispose sets it back to null.
            MagicScript.token = token;
            // the built-in pictures come from a service that shares the machine with the tests beside this one: the
            // client waits for them as long as for a diffusion server
            if (scripted == null) MagicScript.DefaultWaitLimit = MagicScript.DiffusionWaitLimit;
            Menu = new BookMenuScene(reuse: Game);
            Drawing = Drawing_Manager.DrawingManager!;
            // Replaced before anything is drawn, so every request of the test goes to the scripted
            // service.
            if (scripted != null) Drawing.magicScript!.transport = scripted.Transport;
        }

        public BookMenuScene Menu { get; }
        public GameFixture Game { get; }
        public Drawing_Manager Drawing { get; }
        public int Tokens => Wallet.TokenCount;

        /// <summary>
        /// Runs one frame between checks and gives up after maxFrames. It returns the outcome
        /// instead of asserting, so the caller has to check it.
        /// </summary>
        public bool RunUntil(Func<bool> condition, int maxFrames = 3000) =>
            Frames.RunUntil(condition, () => Game.Host.RunFrames(1), maxFrames);

        /// <summary>
        /// The two frames after the tap let the pressed button's action take effect before the test
        /// reads any state.
        /// </summary>
        public void Tap(Component control)
        {
            Game.Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);
            Game.Host.RunFrames(2);
        }

        /// <summary>Opens the first book on its first slot, starts the drawing, draws two strokes and presses done.</summary>
        public void DrawAndPressDone()
        {
            Assert.True(Menu.OpenByTap(Menu.Book(0)));
            Menu.Tap(Menu.Hub.startDrawButton_GO!.GetComponentInChildren<Button>()!);
            Game.Host.RunFrames(2);
            Assert.True(Drawing.SceneObject.ActiveSelf);
            var camera = Drawing.mainCamera!;
            // Turns a place on the paper, 0 to 1 along each side, into a screen point. The paper
            // is centred on the world's origin at height 0, so u = 0.2 lies 0.3 of a side to the
            // left of the middle and 0.5 lies on it.
            Vector2 At(float u, float v)
            {
                var side = MainScene.DrawingTunables.PaperSide;
                var p = camera.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, (v - 0.5f) * side));
                return new Vector2(p.X, p.Y);
            }
            // Two level strokes, each from 0.2 to 0.8 across the paper in 12 steps, drawn as real
            // pointer input so that the done button appears.
            foreach (var v in new[] { 0.3f, 0.7f })
            {
                Game.Host.Pointer.Press(At(0.2f, v));
                Game.Host.Pointer.DragTo(At(0.8f, v), 12);
                Game.Host.Pointer.Release();
            }
            // the done button grows in after the first stroke
            Game.Host.RunSeconds(0.6f);
            Tap(Drawing.doneButton!);
            Assert.NotNull(Drawing.tex);
        }

        public void Dispose()
        {
            MagicScript.token = null;
            Menu.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void A_plain_development_rolls_twice_peels_and_pays_the_stars_a_tap_skips_a_review_and_the_label_ends_at_the_true_count()
    {
        using var play = new Play(service.Address.ToString().TrimEnd('/'), service.Token, noise: 0);
        var coins = GameManager.Game_Manager.CoinsCount;
        play.DrawAndPressDone();
        // The token is taken when the sketch is sent, before any picture has come back.
        Assert.Equal(4, play.Tokens);

        var passes = 0;
        var wasFinished = false;
        Assert.True(play.RunUntil(() =>
        {
            // Counts the moments the flag turns true, not the frames it stays so: false, true,
            // true, false, true makes two passes. Three stars in LastStars mark the end of the
            // development.
            if (play.Drawing.texturePaintFinished && !wasFinished) passes++;
            wasFinished = play.Drawing.texturePaintFinished;
            return play.Drawing.LastStars.Length == 3;
        }, 3000));
        Assert.Equal(2, passes);
        Assert.False(play.Drawing.badConnectionCanvas2D_GO!.ActiveSelf);
        var stars = play.Drawing.LastStars;
        // the first book pays 4 or 5 stars a review
        Assert.All(stars, s => Assert.InRange(s, 4, 5));
        // The coins are paid in full as soon as the stars are known, while the reviews are still
        // to be typed. The same sum is checked again after storing, so a second payment would fail
        // there.
        Assert.Equal(coins + stars.Sum(), GameManager.Game_Manager.CoinsCount);

        // a tap while the reviews are typed skips to the next one
        var feed = (Darkroom.Game.Reviews.ReviewsManager)play.Drawing.reviewsManager!;
        // Waits until more than three characters are typed, so the tap falls in the middle of a
        // review and not before it starts.
        Assert.True(play.RunUntil(() => feed.thisReviewPanel is { IsAnimating: true, currentText.Length: > 3 }, 600));
        var skipped = feed.thisReviewPanel!;
        play.Game.Host.Pointer.Tap(new Vector2(360f, 1100f));
        play.Game.Host.RunFrames(1);
        Assert.False(skipped.IsAnimating);
        // A skipped review is completed, not dropped: all of its stars are showing.
        Assert.Equal(skipped.starsCount, skipped.starsGOs.Count(s => s.ActiveSelf));

        Assert.True(play.RunUntil(() => play.Drawing.finalCanvas_GO!.ActiveSelf, 3000));
        var render = play.Drawing.renderTex!;
        Assert.Equal((512, 512), (render.Width, render.Height));
        var store = play.Drawing.finalCanvas_GO!.Transform.Find("Store Button")!.SceneObject.GetComponent<Button>()!;
        play.Tap(store);
        Assert.True(play.RunUntil(() => !play.Drawing.SceneObject.ActiveSelf, 600));

        Assert.Equal(coins + stars.Sum(), GameManager.Game_Manager.CoinsCount);
        Assert.Equal((coins + stars.Sum()).ToString(), GameManager.Game_Manager.coinsText!.Text);
        Assert.Equal(4, play.Tokens);
    }

    [Fact]
    public void A_noise_development_cross_fades_every_received_image_and_keeps_the_last_as_the_render()
    {
        using var play = new Play(service.Address.ToString().TrimEnd('/'), service.Token, noise: 1);
        play.DrawAndPressDone();
        var overlay = play.Drawing.alphaTextureMat!;
        var fades = 0;
        var previous = 0f;
        Assert.True(play.RunUntil(() =>
        {
            var transparency = overlay.GetFloat(Drawing_Manager.TransparencyProperty, 0f);
            // A fade counts once, on the frame where the overlay reaches full transparency value 1
            // from below. Comparing with the previous frame keeps a value that stays at 1 from
            // being counted again.
            if (play.Drawing.alphaTexture_GO!.ActiveSelf && transparency == 1f && previous < 1f) fades++;
            previous = transparency;
            return play.Drawing.LastStars.Length == 3;
        }, 4000));

        var images = play.Drawing.magicScript!.imageData;
        Assert.True(images.Count >= 2, $"{images.Count} images");
        // One fade for each image received, so none is skipped and none is shown twice.
        Assert.Equal(images.Count, fades);
        var last = new Texture(512, 512);
        // Loading can give the texture the size of the received image, so it is brought to 512 by
        // 512 before its pixels are compared with the render.
        last.LoadImage(images[^1]);
        if (last.Width != 512) last.Resize(512, 512);
        Assert.Equal(last.GetPixels32(), play.Drawing.renderTex!.GetPixels32());
    }

    [Fact]
    public void Try_again_after_a_refused_submission_sends_the_sketch_again_without_a_second_token_and_the_picture_develops()
    {
        using var server = new ScriptedRenderService();
        {
            using var play = new Play(ScriptedRenderService.Address, "scripted-token", noise: 0, server);
            // The count starts at zero: the first submission gets a 503 with a Retry-After of 2
            // seconds, and every later one is accepted.
            server.Submit = n => n == 0 ? Reply.Json("{\"error\":\"the queue is full\"}", 503) with { RetryAfter = "2" } : Reply.Accepted;
            server.Poll = _ => Reply.File(ClientRig.Picture(768, 768));
            play.DrawAndPressDone();
            Assert.True(play.RunUntil(() => play.Drawing.IsBadConnectionShown, 600));
            // The refused attempt has already taken its token (5 - 1 = 4). The same 4 after the
            // retry shows that the second submission is free.
            Assert.Equal(4, play.Tokens);
            Assert.Single(play.Game.Events("level_failed"));

            var retry = play.Drawing.badConnectionCanvas2D_GO!.GetComponentsInChildren<Button>().First(b => b.Name == "Try Again Button");
            play.Tap(retry);
            Assert.False(play.Drawing.IsBadConnectionShown);
            Assert.True(play.RunUntil(() => play.Drawing.LastStars.Length == 3, 3000));

            Assert.Equal(2, server.Submissions);
            Assert.Equal(4, play.Tokens);
            // The service sent 768 by 768, so the client has scaled the picture down.
            Assert.Equal((512, 512), (play.Drawing.renderTex!.Width, play.Drawing.renderTex.Height));
        }
    }

    [Fact]
    public void The_waiting_screen_shows_the_place_in_the_queue_then_the_share_done_in_place_of_its_turning_mark()
    {
        using var server = new ScriptedRenderService();
        var running = false;
        // The variable is read at each poll, so setting it to true later changes the next answer
        // without a new script.
        server.Poll = _ => running
            ? ScriptedRenderService.Reply.Json("{\"status\":\"running\",\"progress\":0.42}")
            : ScriptedRenderService.Reply.Json("{\"status\":\"pending\",\"queue_position\":3}");
        {
            using var play = new Play(ScriptedRenderService.Address, "scripted-token", noise: 0, server);
            play.DrawAndPressDone();
            Assert.True(play.RunUntil(() => play.Drawing.IsWaitingForRender && play.Drawing.waitingCanvas3D_GO!.ActiveSelf, 1200));
            var screen = play.Drawing.waitingCanvas3D_GO!.GetComponent<WaitingScreen>()!;

            // Place 3 becomes "3rd in the queue". The message is evaluated after the wait, so a
            // failure shows the text the line had at the end.
            Assert.True(play.RunUntil(() => screen.line!.Text == "3rd in the queue", 600), screen.line!.Text);
            Assert.True(screen.line.SceneObject.ActiveSelf);
            Assert.False(screen.bar!.SceneObject.ActiveSelf);
            Assert.False(screen.mark!.SceneObject.ActiveSelf);

            running = true;
            Assert.True(play.RunUntil(() => screen.line.Text == "42 %", 600), screen.line.Text);
            Assert.True(screen.bar.SceneObject.ActiveSelf);
            // A progress of 0.42 drives both the text, as 42 %, and the bar.
            Assert.Equal(0.42f, screen.bar.Value, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_or_Escape_while_a_poll_hangs_brings_the_book_menu_back_stops_the_polling_and_cancels_the_job(bool escape)
    {
        using var server = new ScriptedRenderService();
        // the service takes the second poll and never answers it
        server.Poll = n => n == 0 ? ScriptedRenderService.Reply.Pending : ScriptedRenderService.Reply.Never;
        {
            using var play = new Play(ScriptedRenderService.Address, "scripted-token", noise: 0, server);
            play.DrawAndPressDone();
            Assert.True(play.RunUntil(() => server.Polls >= 2, 600));
            // A further second makes sure the second poll is left hanging when the player leaves.
            play.Game.Host.RunSeconds(1f);

            if (escape)
            {
                play.Game.Host.Keyboard.Press(Key.Escape);
                // Tap runs two frames of its own; this branch runs the same number, so both ways
                // out are checked at the same point.
                play.Game.Host.RunFrames(2);
            }
            else play.Tap(play.Drawing.homeButtons.First(b => b.IsActiveAndEnabled));
            // The count is taken after leaving and compared four seconds later, so a single
            // further poll fails the test.
            var polls = server.Polls;
            play.Game.Host.RunSeconds(4f);

            Assert.False(play.Drawing.SceneObject.ActiveSelf);
            Assert.True(GameManager.Game_Manager.bookMenu_GO!.ActiveSelf);
            Assert.Equal(polls, server.Polls);
            // Exactly one cancellation is sent, for the job that was waiting, and leaving is not
            // logged as a failed level.
            Assert.Equal(["?request_uid=job-1"], server.Cancels.Select(c => c.RawQuery));
            Assert.Empty(play.Game.Events("level_failed"));
        }
    }
}
