/*
 * Sends a sketch to an address where nothing listens and follows the player through the failure
 * screen, a retry and the way home. The UI map shows which screen is up, settings.json holds the
 * token count, and analytics.jsonl holds one line for each reported failure. The game writes these
 * files while the test reads them, so the helpers poll or open them shared. The point checked
 * throughout is that one drawing costs one token, however often it is sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>A drawing sent to a render service that cannot be reached, in the real window with real input events.</summary>
[Collection(SharedDisplay.Name)]
public sealed class ConnectionTests
{
    private static string Display => VirtualDisplay.Shared!.Name;

    [DisplayFact]
    public void An_unreachable_service_shows_the_bad_connection_screen_whose_Try_again_sends_again_without_a_second_token_and_home_returns()
    {
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-connection-").FullName;
        try
        {
            // a returning player with tokens on, so no slides and no first-drawing tutorial
            const string settings = """{ "SlidesTutorialDone": 1, "Tutorial1_Done": 1, "Tutorial2_Done": 1, "Tutorial3_Done": 1, "TokenCount": 5 }""";
            // Tokens are switched on at a price of 1, so the 5 stored tokens must read 4 after the
            // first send and stay at 4 from then on.
            using var game = GameProcess.Start(Display,
                ["--set", "ServerAddress=" + ClosedAddress(), "--set", "TokensRole=1", "--set", "DrawingPrice=1", "--set", "NoiseDevelopment=0"],
                folder, settings: settings);
            DrawingFlowTests.OpenFirstBook(game);
            var start = game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the start-drawing button");
            game.ClickUntil(start.Find("Start Drawing")!, m => m.Find("Pen Button") != null, "the drawing screen");
            DrawingFlowTests.Drag(game, [(150, 420), (220, 400), (300, 440), (380, 410)]);
            var done = game.WaitForUiMap(m => m.Find("Done Button") is { Interactable: true }, what: "the done button after a stroke");

            var bad = game.ClickUntil(done.Find("Done Button")!, m => m.Find("Try Again Button") is { Interactable: true }, "the bad-connection screen");
            Assert.NotNull(bad.Find("No connection"));
            // the reason, in the player's words: nothing listens at the address
            Assert.NotNull(bad.Find("The picture server isn't running. Start it, then try again."));
            Assert.Equal(4, StoredTokens(game));
            Assert.Equal(1, LevelFailures(game));

            game.Click(bad.Find("Try Again Button")!);
            // the same sketch goes out again and is refused again: the screen comes back, one more failure, no token
            WaitFor(() => LevelFailures(game) == 2, "a second failure reported");
            // Waited for only after the second failure has been counted; asked for earlier, the
            // button of the first failure's screen could satisfy it before the retry had run.
            var again = game.WaitForUiMap(m => m.Find("Try Again Button") is { Interactable: true }, what: "the bad-connection screen again");
            Assert.Equal(4, StoredTokens(game));

            // Home may lead to an open book, which has the draw button, or to the closed covers,
            // so either one counts as the menu.
            game.ClickUntil(again.Find("Home")!, m => m.Find("Start Drawing") != null || m.Controls.Any(c => c.Path.Contains("Hardcover", StringComparison.Ordinal)), "the book menu");
            Assert.Equal(4, StoredTokens(game));
            game.Terminate();
            game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port, and stopping the listener leaves it
    /// closed, so connections are refused at once instead of timing out. The port has to be read
    /// while the listener is still running.
    /// </summary>
    private static string ClosedAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>
    /// Polls until the key appears, because the file may not exist or may not hold the count yet; a
    /// missing file reads as empty text and is tried again. It waits for the key to be present, not
    /// for a particular value.
    /// </summary>
    private static int StoredTokens(GameProcess game)
    {
        var text = "";
        WaitFor(() =>
        {
            text = File.Exists(Path.Combine(game.ConfigDir, "settings.json")) ? File.ReadAllText(Path.Combine(game.ConfigDir, "settings.json")) : "";
            return text.Contains("TokenCount", StringComparison.Ordinal);
        }, "the stored token count");
        return JsonDocument.Parse(text).RootElement.GetProperty("TokenCount").GetInt32();
    }

    /// <summary>
    /// No file yet means no failures, so the count can be polled from the start. Sharing for read
    /// and write lets the file be opened while the game holds it open for appending.
    /// </summary>
    private static int LevelFailures(GameProcess game)
    {
        var file = Path.Combine(game.DataDir, "analytics.jsonl");
        if (!File.Exists(file)) return 0;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var count = 0;
        while (reader.ReadLine() is { } line)
            if (line.Contains("\"level_failed\"", StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>
    /// Tests the condition before the deadline, so one that already holds returns without sleeping.
    /// Otherwise it retries every 100 ms and throws after about 20 seconds, naming what was
    /// awaited; an exception from the condition itself ends the wait at once.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("timed out waiting for " + what);
            Thread.Sleep(100);
        }
    }
}
