using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Drawing;

namespace Darkroom.Gallery;

/// <summary>The development's screens for the gallery: the roller mid-way, the waiting screen, the sticker mid-peel, the reviews, the bad-connection screen.</summary>
public static class DevelopmentGalleryScreens
{
    private static readonly Dictionary<string, int> SlidesSeen = new() { [Game.Tutorials.SwipeList.SlidesTutorialDoneKey] = 1 };

    // a loopback port where nothing listens: the submission is refused at once
    private static readonly KeyValuePair<string, string>[] Unreachable = [new("ServerAddress", "http://127.0.0.1:9")];
    private static readonly KeyValuePair<string, string>[] Plain = [new("NoiseDevelopment", "0")];

    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("development-roller", "The roller developing the sketch into its negative", Plain, SlidesSeen, Roller),
        new("development-waiting", "The waiting screen while the picture service works", Plain, SlidesSeen, Waiting),
        new("development-sticker", "The sticker with the negative peeling off the picture", Plain, SlidesSeen, Sticker),
        new("reviews", "The review feed over the final screen", Plain, SlidesSeen, Reviews),
        new("bad-connection", "The bad-connection screen with \"Try again\"", Unreachable, SlidesSeen, BadConnection),
        new("save-failed", "The card of a picture whose file could not be written, with \"Try again\" and \"Keep playing\"", Plain, SlidesSeen, SaveFailed),
    ];

    /// <summary>Opens the first book, starts a drawing in its first slot, lays the order's first template and presses done.</summary>
    public static IEnumerator DrawAndFinish(GalleryDirector d)
    {
        yield return DrawingGalleryScreens.StartFirstSlot(d);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(10);
        drawing.FinishDrawing();
        yield return d.WaitFor(() => drawing.rollerScript is { IsActiveAndEnabled: true });
    }

    private static IEnumerator Roller(GalleryDirector d)
    {
        yield return DrawAndFinish(d);
        d.settleFrames = 1;
        var body = Drawing_Manager.DrawingManager!.rollerScript!.roller_Tr!;
        yield return d.WaitFor(() => body.Position.Z > -0.4f);
    }

    private static IEnumerator Waiting(GalleryDirector d)
    {
        yield return DrawAndFinish(d);
        // a service that takes its time: the client stops listening, as if the answer were slow to come
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.magicScript!.SceneObject.SetActive(false);
        yield return d.WaitFor(() => drawing.IsWaitingForRender && drawing.spriteWaitingMaterial!.Color.A >= 1f);
    }

    private static IEnumerator Sticker(GalleryDirector d)
    {
        yield return DrawAndFinish(d);
        d.settleFrames = 1;
        var sticker = Drawing_Manager.DrawingManager!.sticker_Script!;
        yield return d.WaitFor(() => sticker.mayRoll && sticker.overall_Ratio >= 0.42f);
    }

    private static IEnumerator Reviews(GalleryDirector d)
    {
        yield return DrawAndFinish(d);
        var drawing = Drawing_Manager.DrawingManager!;
        yield return d.WaitFor(() => drawing.finalCanvas_GO is { ActiveSelf: true });
    }

    private static IEnumerator BadConnection(GalleryDirector d)
    {
        yield return DrawAndFinish(d);
        var drawing = Drawing_Manager.DrawingManager!;
        yield return d.WaitFor(() => drawing.IsBadConnectionShown);
    }

    private static IEnumerator SaveFailed(GalleryDirector d)
    {
        yield return DrawAndFinish(d);
        var drawing = Drawing_Manager.DrawingManager!;
        yield return d.WaitFor(() => drawing.finalCanvas_GO is { ActiveSelf: true });
        // a file where the book's folder belongs: the slot's file cannot be written
        var folder = Darkroom.Game.Storage.SaveLoad.GetFilePath(Darkroom.Game.Books.BookShopScript.TutorialSaveName, "");
        if (!System.IO.Directory.Exists(folder))
        {
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(folder)!);
            System.IO.File.WriteAllText(folder, "in the way");
        }
        drawing.OnSavePressed();
        yield return d.WaitFor(() => drawing.IsSaveFailedShown);
    }
}
