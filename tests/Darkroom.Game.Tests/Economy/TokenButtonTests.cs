/*
 * Checks the button that starts a drawing: which of its two variants shows for a tokens role, and
 * how often a press reaches the caller. Both tests go through Build, which starts the services
 * first, so that the role and a price of 3 are configured before the button is made. Build leaves
 * the fixture open, and the test that made it disposes it.
 */
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public class TokenButtonTests
{
    /// <summary>
    /// Clicks is a function and not a number, because the captured counter goes on rising after
    /// Build has returned.
    /// </summary>
    private static (TokenButton Button, Func<int> Clicks) Build(GameFixture game, int tokensRole)
    {
        game.StartServices(o => o with { ConfigOverrides = [new("TokensRole", tokensRole.ToString()), new("DrawingPrice", "3")] });
        var clicks = 0;
        var button = MainScene.TokenActionButton(Ui.ScreenCanvas("Menu"), "Start Drawing", "Draw", () => clicks++);
        game.Host.RunFrames(1);
        return (button, () => clicks);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_variant_follows_the_tokens_role_and_the_token_variant_carries_the_drawing_price(int tokensRole, bool plainShown)
    {
        using var game = new GameFixture();
        var (button, _) = Build(game, tokensRole);

        Assert.Equal(plainShown, button._defaultButton!.ActiveSelf);
        Assert.Equal(!plainShown, button._tokensButton!.ActiveSelf);
        Assert.Equal("3", button._tokenCountText!.Text);
    }

    [Fact]
    public void A_press_of_either_variant_is_forwarded_once_and_only_while_enabled()
    {
        using var game = new GameFixture();
        var (button, clicks) = Build(game, tokensRole: 1);
        var priced = button._buttons[1];

        game.Host.Pointer.Tap(priced.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, clicks());
        // Role 1 leaves this variant inactive, so a pointer could not reach it; its handler is
        // invoked directly.
        button._buttons[0].OnClick.Invoke();
        Assert.Equal(2, clicks());

        button.Enabled = false;
        priced.OnClick.Invoke();
        button.Enabled = true;
        priced.OnClick.Invoke();
        // A total of 3 and not 4 shows that the press made while disabled was dropped.
        Assert.Equal(3, clicks());
    }
}
