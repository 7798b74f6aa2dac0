/*
 * Checks reward bursts: where the pieces start, how large they are, how they move and when they
 * are gone. A burst is attached to a canvas with RewardBurst.On, one frame is run, and Play then
 * emits the pieces at a point given in canvas units from the centre. The particles themselves are
 * read in screen pixels, so expected positions and sizes include the canvas scale.
 */
using System.Numerics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

public class RewardBurstTests
{
    [Theory]
    [InlineData(BurstKind.Coins)]
    [InlineData(BurstKind.Stars)]
    [InlineData(BurstKind.Confetti)]
    public void A_burst_throws_its_pieces_from_the_point_draws_them_and_is_gone_after_their_lifetime(BurstKind kind)
    {
        // a window twice the reference: pieces are twice as large in pixels and start at the point's pixels
        using var host = HeadlessHost.Create(width: 1440, height: 2560);
        var canvas = Ui.ScreenCanvas();
        var burst = RewardBurst.On(canvas);
        host.RunFrames(1);

        burst.Play(kind, new Vector2(100f, 200f), count: 30);
        var particles = burst.Particles;
        // The pieces exist as soon as Play returns; no frame has run since.
        Assert.Equal(30, particles.AliveCount);
        // The centre of the 1440 × 2560 window is (720, 1280) and the canvas scale is 2, so the
        // point (100, 200) lands on (920, 1680).
        var screenPoint = new Vector2(720f + 200f, 1280f + 400f);
        foreach (var p in particles.Live)
        {
            Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), screenPoint) <= 21f, $"{p.Position}");
            // At scale 2 a piece measures between 30 and 122 pixels.
            Assert.InRange(p.Size, 2f * 15f, 2f * 61f);
        }

        var drawList = new UiDrawList();
        drawList.Collect(UiSystem.Of(host.Runtime));
        var drawn = 0;
        foreach (var item in drawList.Items) if (item.Graphic is UiParticles) drawn++;
        // The 30 pieces together make a single item in the draw list.
        Assert.Equal(1, drawn);

        host.RunSeconds(0.3f);
        Assert.Equal(30, particles.AliveCount);
        host.RunSeconds(2f);
        Assert.Equal(0, particles.AliveCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void Coins_fly_up_then_fall_while_stars_spread_every_way()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var coins = RewardBurst.On(canvas, "Coins");
        var stars = RewardBurst.On(canvas, "Stars");
        host.RunFrames(1);
        coins.Play(BurstKind.Coins, Vector2.Zero, 40);
        stars.Play(BurstKind.Stars, Vector2.Zero, 40);
        host.RunFrames(1);
        var centre = new Vector2(360f, 640f);
        // Y points up, so one frame after the start the coins must all be rising.
        Assert.All(coins.Particles.Live, p => Assert.True(p.Velocity.Y > 0f));
        Assert.Contains(stars.Particles.Live, p => p.Velocity.Y < 0f);
        host.RunSeconds(0.8f);
        Assert.Contains(coins.Particles.Live, p => p.Velocity.Y < 0f);
        // Assert.All passes on an empty set, but the check above has already found at least one
        // live coin.
        Assert.All(coins.Particles.Live, p => Assert.True(MathF.Abs(p.Position.X - centre.X) < 700f));
    }
}
