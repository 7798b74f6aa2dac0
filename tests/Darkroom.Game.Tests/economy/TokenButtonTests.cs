using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public class TokenButtonTests
{
    private sealed record Built(TokenButton Component, Button Plain, Button Priced, Label Price);

    /// <summary>A start-drawing style button: a plain variant and a priced one, both forwarded.</summary>
    private static Built Build()
    {
        var canvas = Ui.ScreenCanvas("Menu");
        var holder = Ui.Node(canvas, "Start Drawing");
        holder.Stretch();
        var plain = Ui.Button(holder, "Default", "Draw");
        var priced = Ui.Button(holder, "Tokens", "Draw");
        var price = Ui.Label(priced, "Price", "?");
        var o = holder.SceneObject;
        o.SetActive(false);
        var component = o.AddComponent<TokenButton>();
        component._buttons = [plain, priced];
        component._defaultButton = plain.SceneObject;
        component._tokensButton = priced.SceneObject;
        component._tokenCountText = price;
        o.SetActive(true);
        return new Built(component, plain, priced, price);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_variant_follows_the_tokens_role_and_the_token_variant_carries_the_drawing_price(int tokensRole, bool plainShown)
    {
        using var game = new GameFixture();
        game.StartServices(o => o with { ConfigOverrides = [new("TokensRole", tokensRole.ToString()), new("DrawingPrice", "3")] });
        var built = Build();
        game.Host.RunFrames(1);

        Assert.Equal(plainShown, built.Plain.SceneObject.ActiveSelf);
        Assert.Equal(!plainShown, built.Priced.SceneObject.ActiveSelf);
        Assert.Equal("3", built.Price.Text);
    }

    [Fact]
    public void A_press_of_either_variant_is_forwarded_once_and_only_while_enabled()
    {
        using var game = new GameFixture();
        game.StartServices(o => o with { ConfigOverrides = [new("TokensRole", "1")] });
        var built = Build();
        var clicks = 0;
        built.Component._clicked.AddListener(() => clicks++);
        game.Host.RunFrames(1);

        game.Host.Pointer.Tap(built.Priced.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, clicks);
        built.Plain.OnClick.Invoke();
        Assert.Equal(2, clicks);

        built.Component.Enabled = false;
        built.Priced.OnClick.Invoke();
        built.Component.Enabled = true;
        built.Priced.OnClick.Invoke();
        Assert.Equal(3, clicks);
    }
}
