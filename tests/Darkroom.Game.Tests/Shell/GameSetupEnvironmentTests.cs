/*
 * Checks how GameSetup.Start reads two process environment variables, one that switches
 * advertisements and one that carries a token for the render service. Each test notes the
 * variable's present value, sets its own, starts a game on a GameFixture, and then asserts on
 * static state the start left behind. The variable must be set before Start runs, and the finally
 * block puts the old value back even when an assertion fails, since later game starts in the
 * process read it too.
 */
using Darkroom.Game.Shell;
using Orvik.Ads;
using Orvik.Hosting;
using Xunit;

namespace Darkroom.Game.Tests.Shell;

/// <summary>
/// The start-up's environment variables. The environment is the process's, and every game start reads these
/// variables, so these tests run in <see cref="ProcessEnvironment"/>, apart from all others.
/// </summary>
[Collection(ProcessEnvironment.Name)]
public class GameSetupEnvironmentTests
{
    /// <summary>
    /// An unknown word and an unset variable both give Always, so the "never" row is the one that
    /// proves the variable is read.
    /// </summary>
    [Theory]
    [InlineData("never", AdAvailability.Never)]
    [InlineData(" Always ", AdAvailability.Always)]
    [InlineData("sometimes", AdAvailability.Always)]
    [InlineData(null, AdAvailability.Always)]
    public void The_ads_variable_switches_advertisements(string? value, AdAvailability expected)
    {
        var before = Environment.GetEnvironmentVariable(GameSetup.AdsVariable);
        // A null value removes the variable from the process, which is how the unset case is made.
        Environment.SetEnvironmentVariable(GameSetup.AdsVariable, value);
        try
        {
            using var game = new GameFixture();
            GameSetup.Start(game.Host.Runtime, new GameStartOptions { DataDir = game.DataFolder, ConfigDir = game.ConfigFolder });
            Assert.Equal(expected, OrvikKitHost.Availability);
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSetup.AdsVariable, before);
        }
    }

    /// <summary>
    /// The rows fix the order of precedence: token file, then environment, then the option. A file
    /// that is named but missing or blank gives an empty token, even with the environment variable
    /// set, and does not fall through to the next source.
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
        // The env column counts only as null or not null. The padding here, like the newline
        // written to the token file, must be trimmed off to match the expected token.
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
}
