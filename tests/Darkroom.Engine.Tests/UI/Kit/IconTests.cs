using System.Diagnostics;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

using Kit = Darkroom.Engine.UI.Kit.Kit;

public class IconTests
{
    [Fact]
    public void Every_icon_draws_something_inside_its_square_and_leaves_the_corners_clear()
    {
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var texture = IconRasterizer.Rasterize(kind, 48);
            Assert.Equal(48, texture.Width);
            var pixels = texture.Pixels;
            var covered = 0;
            foreach (var p in pixels) if (p.A > 128) covered++;
            Assert.True(covered > 48 * 48 / 20, $"{kind} is nearly empty ({covered} pixels)");
            Assert.True(covered < 48 * 48 * 9 / 10, $"{kind} fills its square ({covered} pixels)");
            Assert.Equal(0, texture.ReadPixel(0, 0).A);
            Assert.Equal(0, texture.ReadPixel(47, 47).A);
        }
    }

    [Fact]
    public void The_coin_is_round_white_in_the_middle_with_a_shaded_ring_and_its_rows_run_bottom_up()
    {
        var coin = IconRasterizer.Rasterize(IconKind.Coin, 100);
        // the top of the coin (its highest row in the texture) is white, the ring beneath it shaded
        var top = coin.ReadPixel(50, 90);
        Assert.Equal(255, top.A);
        Assert.Equal(255, top.R);
        var ring = coin.ReadPixel(50, 84);
        Assert.True(ring.R < 230 && ring.A == 255, $"ring pixel {ring}");
        // the pen is drawn tip down-left: its tip shows in the texture's lower left, nothing in the upper left
        var pen = IconRasterizer.Rasterize(IconKind.Pen, 100);
        Assert.True(pen.ReadPixel(14, 14).A > 0 || pen.ReadPixel(18, 18).A > 0);
        Assert.Equal(0, pen.ReadPixel(10, 90).A);
    }

    [Fact]
    public void An_icon_is_rasterised_at_its_size_on_screen_again_when_the_window_scale_changes_and_not_otherwise()
    {
        using var host = HeadlessHost.Create(width: 720, height: 1280);
        var canvas = Ui.ScreenCanvas();
        var image = Kit.Icon(canvas, "Coin", IconKind.Coin, Color.White, 64f);
        var icon = image.SceneObject.GetComponent<VectorIcon>()!;
        var cache = IconCache.Of(host.Runtime);
        host.RunFrames(2);
        Assert.Equal(64, icon.PixelSize);
        Assert.Equal(64, image.Texture!.Width);
        var rasterized = cache.RasterizedCount;

        host.RunFrames(30);
        Assert.Equal(rasterized, cache.RasterizedCount);

        // twice the window: the canvas scale doubles, and so do the icon's pixels
        host.Runtime.Screen.Resize(1440, 2560);
        host.RunFrames(2);
        Assert.Equal(128, icon.PixelSize);
        Assert.Equal(128, image.Texture.Width);
        Assert.Equal(rasterized + 1, cache.RasterizedCount);

        // back to the first size: the cached texture comes back without drawing again
        host.Runtime.Screen.Resize(720, 1280);
        host.RunFrames(2);
        Assert.Equal(64, image.Texture.Width);
        Assert.Equal(rasterized + 1, cache.RasterizedCount);

        // a scale tween stretches the texture instead of drawing every frame
        Tweens.Value(image.SceneObject, image.Transform, 0.5f, Ease.OutBack, e => image.Transform.LocalScale = new Vector3(1f + 0.5f * e, 1f + 0.5f * e, 1f));
        host.RunFrames(40);
        Assert.Equal(rasterized + 1, cache.RasterizedCount);
    }
}
