/*
 * Checks how GameSetup.Start turns start options, environment variables and files into a running
 * game, and which source wins when several give a value. Each test of Start uses a GameFixture for
 * its folders and then reads the outcome from OrvikKit, OrvikKitHost or GameSetup. Environment
 * variables belong to the whole process, so tests that set one put the previous value back in a
 * finally block. The last test covers the check of single configuration values by itself.
 */
using Darkroom.Game.Scenes;
using Darkroom.Game.Shell;
using Orvik;
using Orvik.Ads;
using Orvik.Hosting;
using Xunit;

namespace Darkroom.Game.Tests.Shell;

public class GameSetupTests
{
    [Fact]
    public void Start_opens_the_loading_scene_with_the_services_configured_from_the_host()
    {
        using var game = new GameFixture(remoteConfig: """{"TokensRole": 2, "DrawingPrice": 4}""");
        var own = Path.Combine(game.Root, "mine.json");
        File.WriteAllText(own, """{"TokensRole": 1, "StartTokens": 9}""");

        game.StartGame(new GameStartOptions
        {
            RemoteConfigFile = own,
            ConfigOverrides = [new("StartTokens", "12")],
            RenderServiceAddress = "http://127.0.0.1:41234",
            RenderServiceToken = "a.b.c",
        });

        Assert.Equal(LoadingScene.Name, game.Host.Runtime.ActiveScene.Name);
        Assert.True(game.RunUntil(() => OrvikKit.isInitialized));
        var config = OrvikKit.gameConfig;
        // The role is 1 from the named file, not 2 from the config folder. The price is 1 although
        // the folder's file says 4, so the named file replaces that one instead of being merged
        // with it. The override of 12 beats the 9 in the named file.
        Assert.Equal((1, 1, 12), (config.TokensRole, config.DrawingPrice, config.StartTokens));
        Assert.Equal("http://127.0.0.1:41234", config.ServerAddress);
        Assert.Equal("a.b.c", GameSetup.RenderServiceToken);
        Assert.Equal(12, Darkroom.Game.Economy.Wallet.StartTokens());
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "analytics.jsonl")));
    }

    /// <summary>
    /// Of these values only "never" turns advertisements off. An unknown word and an absent
    /// variable both leave them on.
    /// </summary>
    [Theory]
    [InlineData("never", AdAvailability.Never)]
    [InlineData(" Always ", AdAvailability.Always)]
    [InlineData("sometimes", AdAvailability.Always)]
    [InlineData(null, AdAvailability.Always)]
    public void The_ads_variable_switches_advertisements(string? value, AdAvailability expected)
    {
        var before = Environment.GetEnvironmentVariable(GameSetup.AdsVariable);
        Environment.SetEnvironmentVariable(GameSetup.AdsVariable, value);
        try
        {
            using var game = new GameFixture();
            // Start is called directly because the fixture's StartGame passes its own Ads value,
            // and here the variable has to decide.
            GameSetup.Start(game.Host.Runtime, new GameStartOptions { DataDir = game.DataFolder, ConfigDir = game.ConfigFolder });
            Assert.Equal(expected, OrvikKitHost.Availability);
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSetup.AdsVariable, before);
        }
    }

    /// <summary>
    /// The order is file, then variable, then embedded token. A file that is named but missing or
    /// blank does not fall back to the next source; it leaves the token empty and logs an error.
    /// </summary>
    [Theory]
    [InlineData("file", "env", "from.file")]
    [InlineData(null, "env", "from.env")]
    [InlineData(null, null, "embedded")]
    [InlineData("missing", "env", "")]
    [InlineData("empty", null, "")]
    public void A_token_for_another_render_service_wins_over_the_embedded_one_and_is_never_logged(string? file, string? env, string expected)
    {
        var before = Environment.GetEnvironmentVariable(GameSetup.RenderTokenVariable);
        // The spaces around the value, like the line break in the token file below, must be gone
        // from the resulting token.
        Environment.SetEnvironmentVariable(GameSetup.RenderTokenVariable, env == null ? null : " from.env ");
        try
        {
            using var game = new GameFixture();
            using var log = Darkroom.Engine.Diagnostics.Log.Capture();
            var path = file switch
            {
                null => null,
                "missing" => Path.Combine(game.Root, "no-such-token"),
                _ => Path.Combine(game.Root, "token.txt"),
            };
            if (file == "file") File.WriteAllText(path!, "from.file\n");
            if (file == "empty") File.WriteAllText(path!, "  \n");

            GameSetup.Start(game.Host.Runtime, new GameStartOptions
            {
                DataDir = game.DataFolder,
                ConfigDir = game.ConfigFolder,
                RenderServiceToken = "embedded",
                RenderServiceTokenFile = path,
            });

            Assert.Equal(expected, GameSetup.RenderServiceToken);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("from.file") || l.Message.Contains("from.env"));
            if (file is "missing" or "empty") Assert.True(log.Contains(Darkroom.Engine.Diagnostics.LogLevel.Error, "render token file"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSetup.RenderTokenVariable, before);
        }
    }

    [Theory]
    [InlineData("TokensRole", "2", true)]
    [InlineData("TokensRole", "two", false)]
    [InlineData("ServerAddress", "https://render.example.org", true)]
    [InlineData("ServerAddress", "file:///etc/passwd", false)]
    [InlineData("Coins", "1", false)]
    public void Configuration_values_are_checked_by_name_and_type(string name, string value, bool accepted)
    {
        // A null result means accepted. "two" is refused because the role is a number, the file
        // address because of its scheme, and "Coins" because no field has that name.
        Assert.Equal(accepted, GameSetup.CheckConfigValue(name, value) == null);
        Assert.Contains("TokensRole", GameSetup.ConfigFieldNames);
    }
}
