using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Storage;
using Darkroom.Engine.Testing;
using Darkroom.Game.Books;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;

namespace Darkroom.Bench.Game;

/// <summary>
/// The main scene built at start-up with its book menu of ten books, three of them unlocked and full of pictures
/// saved by an earlier run (20 slots each, 512² sketch and render as the drawing flow stores them), up to the
/// first frame it has run, when the menu takes input. Target: under 300 ms.
/// </summary>
[MemoryDiagnoser]
public class BookMenuBuildBench
{
    private static readonly string[] FullBooks = ["Tutorial", "Ocean", "Pets"];
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "darkroom-bench-menu-" + Guid.NewGuid().ToString("N"));
        AppPaths.Configure(dataDir: folder, configDir: Path.Combine(folder, "config"));
        var pair = new PicturesContainer { DrawingPicture_Safe = PictureStoreBench.Sketch().EncodeToJpg(75), RenderedPicture_Safe = PictureStoreBench.Render().EncodeToJpg(75) };
        var slots = BookModels.Hardcover.SlotCount(2);
        foreach (var book in FullBooks)
        {
            for (var slot = 0; slot < slots; slot++) SaveLoad.Save(pair, book, slot.ToString());
        }

        var settings = new SettingsStore(Path.Combine(folder, "config", "settings.json"));
        foreach (var book in FullBooks) settings.SetInt(book + BookShopScript.bookUnlockedPrefs, 1);
        settings.Flush();
        SettingsStore.Current = settings;
        // the content is read once per run, before the first scene, as the game does
        MainScene.ContentSource();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppPaths.Configure();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Builds the main scene and runs its first frame, in which the hub builds the book menu.</summary>
    [Benchmark]
    public int BuildToFirstFrame()
    {
        using var host = HeadlessHost.Create(1f / 60, 540, 960);
        host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        host.Runtime.Scenes.Load(MainScene.Name);
        host.RunFrames(1);
        return BooksManager.Books_Manager!.Books.Count;
    }
}
