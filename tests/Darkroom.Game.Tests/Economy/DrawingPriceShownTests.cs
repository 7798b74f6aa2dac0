using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Drawing;
using Darkroom.Game.Tests.Books;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

/// <summary>The controls that start a drawing say what it costs while tokens are on, and nothing of it while they are off.</summary>
public sealed class DrawingPriceShownTests
{
    [Theory]
    [InlineData(0, new[] { "Draw" }, new[] { "Draw again" })]
    [InlineData(1, new[] { "Draw", "2" }, new[] { "Draw again", "2" })]
    public void The_draw_and_draw_again_buttons_carry_the_drawing_price_only_with_tokens_on(int tokensRole, string[] drawTexts, string[] redrawTexts)
    {
        using var scene = new BookMenuScene(config: [new("TokensRole", tokensRole.ToString()), new("DrawingPrice", "2")]);
        Assert.True(scene.OpenByTap(scene.Book(0)));
        var start = scene.Hub.startDrawButton_GO!;
        Assert.True(start.ActiveInHierarchy);
        Assert.Equal(drawTexts, ShownTexts(start));
        Assert.Equal(tokensRole != 0, ShowsTokenIcon(start));

        scene.Tap(start.GetComponentInChildren<Button>()!);
        scene.Host.RunFrames(2);
        var drawing = Drawing_Manager.DrawingManager!;
        Assert.True(drawing.SceneObject.ActiveSelf, "the first tap on the shown variant starts the drawing");
        // the final screen's buttons, as they show over the developed picture
        var final = drawing.finalCanvas_GO!;
        final.SetActive(true);
        scene.Host.RunFrames(1);
        var redraw = final.Transform.Find("Redraw Button")!.SceneObject;
        Assert.Equal(redrawTexts, ShownTexts(redraw));
        Assert.Equal(tokensRole != 0, ShowsTokenIcon(redraw));

        // either variant answers a tap on the spot where the button shows
        var shownButton = redraw.GetComponentInChildren<Button>()!;
        Assert.True(shownButton.IsActiveAndEnabled);
        Assert.Equal(redraw.GetComponent<RectTransform>()!.ScreenRect, shownButton.GetComponent<RectTransform>()!.ScreenRect);
    }

    private static string[] ShownTexts(SceneObject control) =>
        control.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).Select(l => l.Text).ToArray();

    private static bool ShowsTokenIcon(SceneObject control) =>
        control.Transform.Children.Any(c => c.SceneObject.Name == "Token Icon" && c.SceneObject.ActiveInHierarchy || ShowsTokenIcon(c.SceneObject));
}
