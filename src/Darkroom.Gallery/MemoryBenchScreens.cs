using System.Collections;
using System.Globalization;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Routines;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.Tutorials;
using Orvik.Hosting;

namespace Darkroom.Gallery;

/// <summary>
/// The memory benchmark's run: pictures made one after another in the first book, as a player makes them
/// (a template laid, done, the development, the reviews, store), with the process's memory logged after each.
/// </summary>
public static class MemoryBenchScreens
{
    /// <summary>Pictures made in one run; <c>DARKROOM_BENCH_PICTURES</c> sets another number.</summary>
    public const int DefaultPictures = 20;

    /// <summary>The start of each logged measurement: "after picture N: RSS … MB, managed … MB".</summary>
    /// <summary>Seconds at the menu before each measurement.</summary>
    public const float SettleSeconds = 6f;

    public const string MeasurementPrefix = "Memory after picture ";

    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("pictures", "Pictures made one after another, the memory logged after each",
            [new("NoiseDevelopment", "0")],
            new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1, ["Tutorial1_Done"] = 1, ["Rated"] = 1 },
            Pictures, TimeLimitSeconds: 1800f),
    ];

    private static IEnumerator Pictures(GalleryDirector d)
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("DARKROOM_BENCH_PICTURES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : DefaultPictures;
        // no advertisement between the pictures: nothing to close from here
        OrvikKitHost.Availability = Orvik.Ads.AdAvailability.Never;
        yield return d.WaitForScene(Darkroom.Game.Scenes.MainScene.Name);
        var menu = BooksManager.Books_Manager!;
        var book = menu.Books[0];
        menu.UnlockFullContent();
        yield return Wait.Seconds(SettleSeconds);
        Measure(0);
        for (var picture = 1; picture <= count; picture++)
        {
            if (!book.IsOpen)
            {
                menu.OpenBook(book);
                yield return d.WaitFor(() => menu.OpenBookScript is { IsOpen: true });
            }

            var pages = book.PagesViewManager!;
            // the book selects its next free slot after each picture, turning to the next spread when one is full
            yield return d.WaitFor(() => !book.IsAutoturning);
            if (pages.SelectedPictureContainer is not { PictureIsDone: false, IsAvailable: true })
            {
                var slot = pages.pageViewDatas[Math.Clamp(book.PageNumber, 0, pages.pageViewDatas.Count - 1)].PictureContainers.FirstOrDefault(s => !s.PictureIsDone && s.IsAvailable);
                if (slot == null)
                {
                    Log.Warning($"No free slot on the open spread after {picture - 1} pictures");
                    break;
                }

                pages.SelectPictureContainer(slot);
                yield return Wait.Frames(3);
            }
            GameManager.Game_Manager.StartDrawing();
            var drawing = Drawing_Manager.DrawingManager!;
            yield return d.WaitFor(() => drawing.IsActiveAndEnabled);
            // every slot gets the first order's drawing: the strokes do not change what is measured
            drawing.promptData.TemplatePrefabs = book.BookData!.GetTemplatePrefabs(0);
            drawing.OnTemplateButtonPressed(0);
            yield return Wait.Frames(10);
            drawing.FinishDrawing();
            // past the book's orders the slots are free ones: the drawing asks for its name first
            yield return Wait.Frames(3);
            if (drawing.playerPromptCanvas_GO is { ActiveSelf: true })
            {
                drawing.WritePlayerPrompt("a sunny day");
                drawing.AcceptPlayerPromptInput();
            }

            yield return d.WaitFor(() => drawing.finalCanvas_GO is { ActiveSelf: true });
            drawing.OnSavePressed();
            // back at the book, or at the shelf once the book's last slot is filled and it closes
            yield return d.WaitFor(() => !drawing.SceneObject.ActiveInHierarchy && (GameManager.Game_Manager.IsStartDrawButtonActive || !book.IsOpen));
            // the window lets a texture no longer drawn go after a few seconds: measured once that has happened
            yield return Wait.Seconds(SettleSeconds);
            Measure(picture);
        }
    }

    private static void Measure(int picture)
    {
        // a full collection first: what is left is what the game holds, not what the collector has yet to take
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var rss = process.WorkingSet64 / (1024.0 * 1024.0);
        var managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{MeasurementPrefix}{picture}: RSS {rss:F1} MB, managed {managed:F1} MB"));
    }
}
