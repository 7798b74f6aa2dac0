/*
 * Checks that the rasterizer's sampler and the texture itself return the same colour for the same
 * coordinates. One test runs over the four pairs of filter and wrap mode: it fills a 7 × 5 texture
 * with seeded noise, builds the sampler from it, then compares both results pair by pair. The
 * texture's own result is the reference, so a change to its sampling rules has to be matched in
 * the sampler.
 */
using Xunit;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Rendering.Raster;

namespace Darkroom.Engine.Tests.Rendering.Raster;

public class TextureSamplerTests
{
    [Theory]
    [InlineData(FilterMode.Point, WrapMode.Clamp)]
    [InlineData(FilterMode.Point, WrapMode.Repeat)]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp)]
    [InlineData(FilterMode.Bilinear, WrapMode.Repeat)]
    public void The_rasterizers_sampler_reads_textures_exactly_as_the_texture_does(FilterMode filter, WrapMode wrap)
    {
        var random = new Random(4);
        var texture = new Texture(7, 5) { FilterMode = filter, WrapMode = wrap };
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        var sampler = new TextureSampler(texture);
        // Exact borders, a texel centre (0.5 ÷ 7), values far outside 0 … 1 and NaN join the
        // random coordinates, which span −1.5 … 2.5.
        float[] edges = [-3.7f, -1f, 0f, 0.5f / 7f, 0.5f, 1f, 1.2f, 2.5f, float.NaN];
        var coordinates = Enumerable.Range(0, 300).Select(_ => (float)random.NextDouble() * 4f - 1.5f).Concat(edges).ToArray();
        for (var k = 0; k + 1 < coordinates.Length; k++)
        {
            // Reading v from the far end pairs edge values with random ones on both axes: k = 0
            // joins the first random u to v = NaN.
            float u = coordinates[k], v = coordinates[coordinates.Length - 1 - k];
            var expected = texture.Sample(u, v).ToVector4();
            var actual = sampler.Sample(u, v);
            Assert.True(System.Numerics.Vector4.Distance(expected, actual) < 1e-5f, $"({u}, {v}): {expected} from the texture, {actual} from the sampler");
        }
    }
}
