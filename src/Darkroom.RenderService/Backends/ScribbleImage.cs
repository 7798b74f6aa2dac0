using System.Security.Cryptography;
using System.Text;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// The sketch as scribble ControlNet models take it: white lines on a black ground, 512 × 512, as PNG.
/// The game draws dark lines on light paper, so the ink is read (either way round) and written inverted;
/// the back end then needs no invert pre-processor. Also the seed of the job, so the same sketch and
/// prompt give the same picture.
/// </summary>
public sealed record ScribbleImage(byte[] Png, long Seed)
{
    /// <summary>Side of the control image and of the pictures asked for, in pixels.</summary>
    public const int Size = PictureMaker.PictureSize;

    /// <summary>Reads the job's sketch.</summary>
    public static ScribbleImage From(SketchInput input)
    {
        var ink = SketchInk.Read(input.Sketch, Size);
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Gray8, SKAlphaType.Opaque));
        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < ink.Coverage.Length; i++) pixels[i] = (byte)(ink.Coverage[i] * 255f + 0.5f);
        byte[] png;
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)) png = data.ToArray();

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(pixels);
        hash.AppendData(Encoding.UTF8.GetBytes(input.Prompt));
        hash.AppendData(BitConverter.GetBytes(input.Steps));
        // Both servers take a seed up to 2^31 - 1 (one of them as a 32-bit integer).
        var seed = BitConverter.ToUInt32(hash.GetHashAndReset(), 0) & int.MaxValue;
        return new ScribbleImage(png, seed);
    }
}
