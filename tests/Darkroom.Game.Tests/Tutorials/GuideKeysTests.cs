using Darkroom.Engine.Input;
using Darkroom.Engine.UI;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Tutorials;

/// <summary>While a guide locks a control, its key is locked too: a key does only what its control could do.</summary>
public sealed class GuideKeysTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_the_first_drawing_guide_Escape_Left_and_Right_leave_the_guided_book_alone(int grid)
    {
        using var game = new FirstGame(puzzle: 0, grid: grid);
        Assert.True(game.RunUntil(() => game.Tutor.IsFingerShown, 60));
        var guided = game.Menu.ActiveBook;
        PressAll(game, Key.Left, Key.Right, Key.Right);
        Assert.Same(guided, game.Menu.ActiveBook);

        game.Tap(game.Fingertip);
        Assert.True(game.RunUntil(() => game.Hub.IsStartDrawButtonActive && game.Tutor.IsFingerShown, 600), "the guided book did not open");
        var open = game.Menu.OpenBookScript!;
        var spread = open.PageNumber;
        PressAll(game, Key.Right, Key.Left, Key.Escape);
        game.Game.Host.RunFrames(60);
        Assert.True(open.IsOpen, "Escape closed the book behind its hidden close button");
        Assert.Equal(spread, open.PageNumber);

        // the guide goes on as before: the drawing starts with its demonstration and nothing is reported early
        game.Tap(game.Fingertip);
        Assert.True(game.RunUntil(() => game.Tutor.tutor1_DrawTutor!.ActiveSelf, 60));
        game.Game.Host.RunFrames(30);
        Assert.Equal(["1", "2", "3"], game.Steps("Paint"));
    }

    [Fact]
    public void In_the_purchase_guide_Left_and_Right_keep_the_row_on_the_guided_book()
    {
        using var game = new FirstGame(puzzle: 0, save: s => s.SetInt("Tutorial1_Done", 1));
        var next = game.Menu.bookShopScript!.GetNextLockedBook()!;
        game.Hub.ChangeCoinsCount(next.BookData!.BookPrice, true);
        Assert.True(game.Tutor.TryToStartTutorial2());
        Assert.True(game.RunUntil(() => game.Tutor.IsFingerShown, 300));
        PressAll(game, Key.Right, Key.Right);
        game.Game.Host.RunFrames(60);
        Assert.Same(next, game.Menu.ActiveBook);
        PressAll(game, Key.Left, Key.Left);
        game.Game.Host.RunFrames(60);
        Assert.Same(next, game.Menu.ActiveBook);
        Assert.True(game.Tutor.Tutor2_On);
    }

    [Fact]
    public void Shift_R_does_not_restart_while_a_text_field_takes_the_typing()
    {
        using var game = new GameFixture();
        var loads = 0;
        game.Host.Runtime.Scenes.Register("Untitled", _ => loads++);
        var hub = new Darkroom.Engine.Scene.SceneObject("Hub").AddComponent<Darkroom.Game.Hub.GameManager>();
        var field = Ui.TextInput(Ui.ScreenCanvas("Name"), "Field");
        game.Host.RunFrames(1);
        field.Focus();
        game.Host.Runtime.Keyboard.FeedKey(Key.LeftShift, true);
        game.Host.Keyboard.Press(Key.R);
        game.Host.RunFrames(3);
        Assert.Equal(0, loads);

        field.Unfocus();
        game.Host.Keyboard.Press(Key.R);
        game.Host.RunFrames(3);
        Assert.Equal(1, loads);
        Assert.NotNull(hub);
    }

    private static void PressAll(FirstGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Game.Host.Keyboard.Press(key);
            game.Game.Host.RunFrames(20);
        }
    }
}
