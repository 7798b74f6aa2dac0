using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Storage;
using Darkroom.Game.Storage;

namespace Darkroom.Bench.Game;

/// <summary>
/// The picture store on a real disk, with pictures of a realistic size: a 512² sketch (ink lines on paper)
/// and a 512² render (soft colour fields with grain), both JPEG at quality 75 as the drawing flow saves them.
/// Targets: one slot read and decoded under 5 ms, a book's 16 slots under 60 ms, one save under 15 ms.
/// </summary>
[MemoryDiagnoser]
public class PictureStoreBench
{
    private const string Book = "BenchBook";
    private string folder = "";
    private PicturesContainer pair = null!;
    private PicturesSafeManager store = null!;
    private Darkroom.Engine.Scene.Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "darkroom-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.Configure(dataDir: folder, configDir: Path.Combine(folder, "config"));
        runtime = new Darkroom.Engine.Scene.Runtime();
        store = new Darkroom.Engine.Scene.SceneObject("Store").AddComponent<PicturesSafeManager>();

        pair = new PicturesContainer { DrawingPicture_Safe = Sketch().EncodeToJpg(75), RenderedPicture_Safe = Render().EncodeToJpg(75) };
        for (var slot = 0; slot < 16; slot++)
        {
            SaveLoad.Save(pair, Book, slot.ToString());
        }

        Console.WriteLine($"// sketch JPEG {pair.DrawingPicture_Safe.Length} bytes, render JPEG {pair.RenderedPicture_Safe.Length} bytes, slot file {new FileInfo(SaveLoad.GetFilePath(Book, "0")).Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        AppPaths.Configure();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One slot from an earlier run: read its file and decode both pictures.</summary>
    [Benchmark]
    public bool ReadOneSlot() => store.GetPicturesContainer(Book, 3, out _, out _);

    /// <summary>What the pages manager asks when it builds a book's pages: all 16 slots from disk.</summary>
    [Benchmark]
    public int BuildSixteenSlots()
    {
        var found = 0;
        for (var slot = 0; slot < 16; slot++)
        {
            if (store.GetPicturesContainer(Book, slot, out _, out _)) found++;
        }

        return found;
    }

    /// <summary>
    /// <see cref="ReadOneSlot"/> as it would run with the general JSON reader in place of the slot file's own:
    /// the file read and parsed, both pictures decoded side by side. Whether the own reader still pays.
    /// </summary>
    [Benchmark]
    public bool ReadOneSlotWithGeneralReader()
    {
        var saved = SaveLoad.ParseWithGeneralReader<PicturesContainer>(File.ReadAllBytes(SaveLoad.GetFilePath(Book, "3")))!;
        var drawing = new Texture(512, 512);
        var render = new Texture(512, 512);
        bool drawingDecoded = false, renderDecoded = false;
        Parallel.Invoke(
            () => drawingDecoded = drawing.LoadImage(saved.DrawingPicture_Safe),
            () => renderDecoded = render.LoadImage(saved.RenderedPicture_Safe));
        return drawingDecoded & renderDecoded;
    }

    /// <summary>Of <see cref="ReadOneSlot"/>: reading and parsing the file with the general JSON reader alone.</summary>
    [Benchmark]
    public PicturesContainer? ParseSlotFileWithGeneralReader() =>
        SaveLoad.ParseWithGeneralReader<PicturesContainer>(File.ReadAllBytes(SaveLoad.GetFilePath(Book, "3")));

    /// <summary>Of <see cref="ReadOneSlot"/>: reading and parsing the file alone.</summary>
    [Benchmark]
    public PicturesContainer? ParseSlotFile() => SaveLoad.Load<PicturesContainer>(Book, "3");

    /// <summary>Of <see cref="ReadOneSlot"/>: decoding the two JPEG files alone, one after the other, with the engine's codec.</summary>
    [Benchmark]
    public bool DecodeTwoPictures() =>
        new Texture(512, 512).LoadImage(pair.DrawingPicture_Safe) & new Texture(512, 512).LoadImage(pair.RenderedPicture_Safe);

    /// <summary>One save of a finished drawing: JSON text, write to a temporary file, flush to disk, rename.</summary>
    [Benchmark]
    public void SaveOneSlot() => SaveLoad.Save(pair, Book, "20");

    internal static Texture Sketch()
    {
        const int size = 512;
        var pixels = new Color32[size * size];
        Array.Fill(pixels, new Color32(250, 248, 242));
        var random = new Random(7);
        for (var stroke = 0; stroke < 40; stroke++)
        {
            double x = random.Next(40, size - 40), y = random.Next(40, size - 40), angle = random.NextDouble() * Math.PI * 2;
            for (var step = 0; step < 120; step++)
            {
                angle += (random.NextDouble() - 0.5) * 0.4;
                x = Math.Clamp(x + Math.Cos(angle) * 2, 3, size - 4);
                y = Math.Clamp(y + Math.Sin(angle) * 2, 3, size - 4);
                for (var dy = -2; dy <= 2; dy++)
                    for (var dx = -2; dx <= 2; dx++)
                        pixels[((int)y + dy) * size + (int)x + dx] = new Color32(30, 30, 34);
            }
        }

        var texture = new Texture(size, size, TextureFormat.RGB24);
        texture.SetPixels32(pixels);
        return texture;
    }

    internal static Texture Render()
    {
        const int size = 512;
        var pixels = new Color32[size * size];
        var random = new Random(11);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var field = Math.Sin(x * 0.021) * Math.Cos(y * 0.017) + Math.Sin((x + y) * 0.009);
                var grain = random.Next(-12, 13);
                pixels[y * size + x] = new Color32(
                    (byte)Math.Clamp(140 + field * 60 + grain, 0, 255),
                    (byte)Math.Clamp(110 + Math.Sin(y * 0.03) * 70 + grain, 0, 255),
                    (byte)Math.Clamp(90 + Math.Cos(x * 0.025) * 80 + grain, 0, 255));
            }
        }

        var texture = new Texture(size, size);
        texture.SetPixels32(pixels);
        return texture;
    }
}
