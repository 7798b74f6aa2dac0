/*
 * Starts the game without a display and checks its exit code and what it prints. Code 2 stands for
 * a refused command line, 1 for a valid one that finds no display, and 0 for help. Refusals are
 * looked for in the error output and the help text in the standard output, after the process has
 * exited.
 */
using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The executable's answer to command lines it cannot run with; no window is needed to refuse one.</summary>
[Collection(SharedDisplay.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a fragment of the expected message, so the wording around it
    /// may change freely. The rows cover unknown names, missing values, malformed or out-of-range
    /// values, and flags that are valid alone but not together: a screenshot at frame 9 cannot
    /// happen in a run that ends after frame 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-such-flag" }, "unknown flag '--no-such-flag'")]
    [InlineData(new[] { "--set", "NoSuchField=1" }, "unknown configuration name 'NoSuchField'")]
    [InlineData(new[] { "--set", "TokensRole" }, "--set takes Name=Value")]
    [InlineData(new[] { "--set", "TokensRole=lots" }, "TokensRole takes a whole number")]
    [InlineData(new[] { "--set", "ServerAddress=ftp://example.org" }, "ServerAddress must be an absolute http or https address")]
    [InlineData(new[] { "--scene", "nowhere" }, "--scene takes one of stress, pattern, world")]
    [InlineData(new[] { "--window", "wide" }, "--window takes a size like 540x960")]
    [InlineData(new[] { "--window", "10x10" }, "--window takes a size like 540x960")]
    [InlineData(new[] { "--exit-after-frames", "0" }, "--exit-after-frames takes a whole number of at least 1")]
    [InlineData(new[] { "--exit-after-frames" }, "--exit-after-frames needs a value")]
    [InlineData(new[] { "--render-token-file" }, "--render-token-file needs a value")]
    [InlineData(new[] { "--render-backend", "comfyui=http://203.0.113.9:8188" }, "neither this machine nor a private network")]
    [InlineData(new[] { "--render-backend", "dalle" }, "--render-backend takes local, comfyui=URL or a1111=URL")]
    [InlineData(new[] { "--render-checkpoint", "v1-5" }, "need --render-backend comfyui=URL or a1111=URL")]
    [InlineData(new[] { "--screenshot-after-frames", "3" }, "--screenshot-after-frames needs --screenshot FILE")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-after-frames", "9", "--exit-after-frames", "5" }, "would never be taken")]
    public void A_command_line_the_game_cannot_run_with_exits_with_code_2_and_says_why(string[] args, string message)
    {
        using var game = GameProcess.Start(display: null, args, standardFolders: false);
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.Equal(2, code);
        Assert.Contains(message, game.Errors);
        // A refusal must also point the player to the help flag, whatever the reason.
        Assert.Contains("--help", game.Errors);
    }

    /// <summary>
    /// The arguments are valid here, so the run gets past the command line and fails at the
    /// display; that is why the code is 1 and not 2.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_1()
    {
        using var game = GameProcess.Start(display: null, ["--exit-after-frames", "3"]);
        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("DISPLAY is not set", game.Errors);
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_with_code_0()
    {
        using var game = GameProcess.Start(display: null, ["--help"], standardFolders: false);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        // A flag added to the game has to be added to this list too, or its absence from the help
        // goes unnoticed.
        foreach (var flag in new[] { "--data-dir", "--config-dir", "--remote-config", "--set", "--render-token-file", "--render-backend", "--render-workflow",
                     "--render-checkpoint", "--render-controlnet", "--screenshot", "--screenshot-after-frames",
                     "--exit-after-frames", "--window", "--verbose", "--ui-map" })
            Assert.Contains(flag, game.Output);
    }
}
