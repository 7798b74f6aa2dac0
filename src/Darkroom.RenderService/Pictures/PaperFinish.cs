namespace Darkroom.RenderService.Pictures;

/// <summary>The last touches of a picture: watercolour paper grain, a warm tint and a soft vignette; and the rough states of a development.</summary>
public static class PaperFinish
{
    /// <summary>Lays the paper's grain and the vignette over the whole canvas.</summary>
    public static void Apply(PictureCanvas canvas, NoiseFields noise)
    {
        var size = canvas.Size;
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size - 0.5f;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size - 0.5f;
                var i = y * size + x;
                var vignette = 1 - 0.16f * MathF.Pow(Math.Min(1f, (u * u + v * v) * 2.1f), 1.6f);
                var tooth = 1 - (noise.Grain[i] - 0.5f) * 0.1f - (noise.Mid[i] - 0.5f) * 0.03f;
                var shade = vignette * tooth;
                canvas.R[i] = canvas.R[i] * shade * 1.0f;
                canvas.G[i] = canvas.G[i] * shade * 0.985f;
                canvas.B[i] = canvas.B[i] * shade * 0.955f + 0.012f;
            }
        }
    }

    /// <summary>
    /// The picture as it looks partway through development: <paramref name="progress"/> 1 is the picture
    /// itself; lower values are blurrier, greyer and grainier, like a print still coming up in the tray.
    /// </summary>
    public static PictureCanvas Developing(PictureCanvas final, float progress, NoiseFields noise)
    {
        var stage = final.Clone();
        if (progress >= 1) return stage;
        var rough = 1 - progress;
        var radius = (int)MathF.Round(rough * 14);
        BoxBlur.Apply(stage.R, stage.Size, radius);
        BoxBlur.Apply(stage.G, stage.Size, radius);
        BoxBlur.Apply(stage.B, stage.Size, radius);
        for (var i = 0; i < stage.R.Length; i++)
        {
            var colour = stage[i];
            var grey = colour.Luma;
            colour = Rgb.Lerp(colour, new Rgb(grey, grey, grey), rough * 0.55f);
            var speckle = (noise.Seeded.Hash(i, 733) - 0.5f) * rough * 0.5f + (noise.Mid[i] - 0.5f) * rough * 0.3f;
            stage[i] = new Rgb(colour.R + speckle, colour.G + speckle, colour.B + speckle);
        }
        return stage;
    }
}
