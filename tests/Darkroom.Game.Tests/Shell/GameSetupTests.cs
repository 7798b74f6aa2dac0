/*
 * Starts a game through GameFixture with options that compete with the host's configuration, then
 * reads the result from OrvikKit.gameConfig, GameSetup and the wallet. A second test checks single
 * configuration values by name and type without starting a game.
 */
using Darkroom.Game.Scenes;
using Darkroom.Game.Shell;
using Orvik;
using Xunit;

namespace Darkroom.Game.Tests.Shell;

public class GameSetupTests
{
    [Fact]
    public void Start_opens_the_loading_scene_with_the_services_configured_from_the_host()
    {
        // Three sources disagree on purpose. TokensRole ends as 1 from the file in the options,
        // and StartTokens as 12 because the override beats that file's 9. DrawingPrice ends as 1,
        // not 4, so the file replaces the fixture's configuration and is not merged over it.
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
        Assert.True(game.RunUntilStarted());
        var config = OrvikKit.gameConfig;
        Assert.Equal((1, 1, 12), (config.TokensRole, config.DrawingPrice, config.StartTokens));
        Assert.Equal("http://127.0.0.1:41234", config.ServerAddress);
        Assert.Equal("a.b.c", GameSetup.RenderServiceToken);
        Assert.Equal(12, Darkroom.Game.Economy.Wallet.StartTokens());
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "analytics.jsonl")));
    }

    [Theory]
    [InlineData("TokensRole", "2", true)]
    [InlineData("TokensRole", "two", false)]
    [InlineData("ServerAddress", "https://render.example.org", true)]
    [InlineData("ServerAddress", "file:///etc/passwd", false)]
    [InlineData("Coins", "1", false)]
    public void Configuration_values_are_checked_by_name_and_type(string name, string value, bool accepted)
    {
        // CheckConfigValue returns null for an accepted value and something else for a refused
        // one.
        Assert.Equal(accepted, GameSetup.CheckConfigValue(name, value) == null);
        Assert.Contains("TokensRole", GameSetup.ConfigFieldNames);
    }
}
