/*
 * Ties changes of the wallet's count to the star burst in the scene. A gain with tokens on must
 * leave live particles around the counter, while a loss, or a gain under role 0, must leave none.
 */
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Economy;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public class TokenRewardCelebrationTests
{
    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(1, -3, false)]
    [InlineData(0, 5, false)]
    public void Stars_fly_from_the_counter_when_tokens_come_in_and_only_while_tokens_are_shown(int tokensRole, int change, bool celebrates)
    {
        using var scene = new TokensScene(tokensRole: tokensRole, storedTokens: 4);
        var burst = scene.Counter.SceneObject.Runtime.ActiveScene.FindFirst<RewardBurst>()!;
        scene.Host.RunFrames(2);
        // The stored count of 4 must not set off stars when the scene loads.
        Assert.Equal(0, burst.Particles.AliveCount);

        if (change > 0) Wallet.AddTokens(change);
        else Wallet.RemoveTokens(-change);
        // No frame runs after the wallet call, so the burst has to emit within it.
        Assert.Equal(celebrates, burst.Particles.AliveCount > 0);

        // the stars leave from the counter
        var counter = scene.Counter.GetComponent<Darkroom.Engine.UI.RectTransform>()!.ScreenRect;
        foreach (var p in burst.Particles.Live)
            Assert.True(counter.Contains(new System.Numerics.Vector2(p.Position.X, p.Position.Y)) || System.Numerics.Vector2.Distance(counter.Center, new(p.Position.X, p.Position.Y)) < 40f);
    }
}
