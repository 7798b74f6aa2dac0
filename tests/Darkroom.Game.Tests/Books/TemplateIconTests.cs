using System.Numerics;
using Darkroom.Game.Books;
using Darkroom.Game.Content;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class TemplateIconTests
{
    [Fact]
    public void An_icon_fits_the_drawing_in_its_square_with_rows_from_the_bottom()
    {
        // a line low on the paper and a dot high up: after fitting, the line is near the bottom rows
        var drawing = new TemplateDrawing("test", [
            new TemplateStroke([new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f)], 0.02f),
            new TemplateStroke([new Vector2(0.5f, 0.8f)], 0.05f),
        ]);

        var pixels = new TemplateIcon(drawing).Pixels;
        int Alpha(int x, int y) => pixels[y * TemplateIcon.Size + x].A;

        Assert.Equal(TemplateIcon.Size * TemplateIcon.Size, pixels.Length);
        Assert.Equal(255, Alpha(64, 13));
        Assert.Equal(255, Alpha(64, 114));
        Assert.Equal(0, Alpha(64, 64));
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(127, 127));
        // the line ends where the margin begins
        Assert.Equal(255, Alpha(15, 13));
        Assert.Equal(0, Alpha(8, 13));

        var texture = new TemplateIcon(drawing).ToTexture();
        Assert.Equal((TemplateIcon.Size, TemplateIcon.Size), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.GetPixels32());
    }

    [Fact]
    public void Every_shipped_template_paints_a_visible_icon()
    {
        foreach (var drawing in ContentLoader.Load().Templates.Values)
        {
            var inked = new TemplateIcon(drawing).Pixels.Count(p => p.A > 128);
            // enough ink to be seen, not a filled square
            Assert.InRange(inked, 200, TemplateIcon.Size * TemplateIcon.Size / 3);
        }
    }
}
