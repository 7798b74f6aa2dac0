using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Rendering;

namespace Darkroom.Bench.Rendering;

/// <summary>Encoding a 512 × 512 picture as JPEG at quality 75 (as the picture store does) and decoding it back.</summary>
[MemoryDiagnoser]
public class JpegCodecBench
{
    private Texture picture = null!;
    private Texture decodeInto = null!;
    private byte[] jpeg = null!;

    [GlobalSetup]
    public void Setup()
    {
        picture = BenchPictures.Render(512);
        jpeg = picture.EncodeToJpg(75);
        decodeInto = new Texture(512, 512, TextureFormat.RGB24);
    }

    [Benchmark]
    public byte[] Encode512Quality75() => picture.EncodeToJpg(75);

    [Benchmark]
    public bool Decode512IntoTexture() => decodeInto.LoadImage(jpeg);

    [Benchmark]
    public DecodedImage? Decode512() => ImageCodec.Decode(jpeg);
}
