using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Content;
using Darkroom.Game.Drawing;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The development's screens and their wiring into the main scene: the waiting screen's words over the veil,
/// the bad-connection screen with "Try again" and home, and the development and the review feed themselves.
/// </summary>
public static partial class MainScene
{
    /// <summary>The editor values of the waiting and bad-connection screens.</summary>
    public static class ConnectionTunables
    {
        /// <summary>Over the drawing screen's controls and the final screen, under the popups.</summary>
        public const int BadConnectionSortingOrder = 6;
        public static readonly Vector2 CardSize = new(600f, 600f);
        public const float WaitingCanvasWidth = 560f;
        public const string WaitingText = "Developing your picture…";
        public const string BadConnectionTitle = "No connection";
        public const string BadConnectionText = "The darkroom could not reach the picture service. Try again to send the same sketch, or go home.";
        public const string TryAgainText = "Try again";
        public const string HomeText = "Home";
        public const string SaveFailedTitle = "Picture not saved";
        public const string KeepPlayingText = "Keep playing";
        public const string ProgressNotSavedTitle = "Progress not saved";

        /// <summary>Over the review feed and the final screen, under the popups and the tutorial's finger.</summary>
        public const int SaveProblemSortingOrder = 14;
    }

    /// <summary>Path of the heads-up display's coin icon, where the review stars fly.</summary>
    public const string HudCoinIconPath = "HUD Canvas/Coins Panel/Icon";

    /// <summary>Adds the development, its screens and the review feed (with the shipped review texts) to the scene's drawing screen.</summary>
    public static void WireDevelopment(Scene scene, Drawing_Manager drawing)
    {
        var camera = drawing.mainCamera ?? scene.Find("Main Camera")?.GetComponent<Camera>()
            ?? throw new InvalidOperationException("The main scene has no main camera");
        WireDevelopment(drawing, camera, scene.Find(HudCoinIconPath)?.Transform, ContentLoader.Load().Reviews);
    }

    /// <summary>Adds the development, its screens and the review feed to a drawing screen.</summary>
    public static void WireDevelopment(Drawing_Manager drawing, Camera camera, Transform? coinIcon, ReviewTexts texts)
    {
        var parts = BuildDevelopment(drawing, camera, Tunables.PaperSize);
        BuildWaitingWords(parts.WaitingVeil, drawing);
        BuildBadConnectionScreen(drawing);
        BuildSaveFailedCard(drawing);
        BuildReviews(drawing, coinIcon, texts);
    }

    // shown by the store step when the slot's file could not be written
    private static void BuildSaveFailedCard(Drawing_Manager drawing)
    {
        var (card, text) = BuildSaveProblemCard(drawing.Transform, "Save Failed Canvas", ConnectionTunables.SaveFailedTitle,
            Drawing_Manager.SaveFailedMessage(null), drawing.OnSaveTryAgainPressed, drawing.OnKeepPlayingPressed);
        drawing.saveFailedCanvas_GO = card;
        drawing.saveFailedText = text;
    }

    /// <summary>
    /// A card that says something the player made could not be written to disk and why, with "Try again" and
    /// "Keep playing"; hidden until it is needed.
    /// </summary>
    public static (SceneObject Canvas, Label Text) BuildSaveProblemCard(Transform? parent, string name, string titleText, string bodyText, Action onTryAgain, Action onKeepPlaying)
    {
        var (canvas, card, text) = BuildMessageCard(parent, name, ConnectionTunables.SaveProblemSortingOrder, IconKind.Save, titleText, bodyText, -262f, 150f);

        var retry = Kit.PrimaryButton(card, "Try Again Button", ConnectionTunables.TryAgainText, IconKind.Retry, onTryAgain, new Vector2(270f, 100f));
        retry.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-140f, 56f), new Vector2(270f, 100f), new Vector2(0.5f, 0f));
        var keep = Kit.SecondaryButton(card, "Keep Playing Button", ConnectionTunables.KeepPlayingText, IconKind.Done, onKeepPlaying, new Vector2(250f, 100f));
        keep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(140f, 56f), new Vector2(250f, 100f), new Vector2(0.5f, 0f));
        canvas.SceneObject.SetActive(false);
        return (canvas.SceneObject, text);
    }

    private static void BuildWaitingWords(SceneObject veil, Drawing_Manager drawing)
    {
        var theme = Theme.Current;
        var width = ConnectionTunables.WaitingCanvasWidth;
        var canvas = Ui.WorldCanvas("Waiting Canvas", veil.Transform, new Vector2(width, 240f), Tunables.PaperSize.X / width);
        // lying on the veil, readable from the camera above
        canvas.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        canvas.Transform.LocalRotation = BookMeshes.LyingCanvas;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var mark = Kit.Icon(canvas, "Turning Mark", IconKind.Retry, theme.Palette.Light, 96f);
        mark.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(96f, 96f), new Vector2(0.5f, 1f));
        var words = Kit.Title(canvas, "Waiting Text", ConnectionTunables.WaitingText, theme.Palette.Light, theme.Type.Heading);
        words.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(width, 80f), new Vector2(0.5f, 0f));
        // where the service says how far the job is, a bar and its line take the mark's place
        var bar = Kit.ProgressBar(canvas, "Progress Bar", new Vector2(width - 120f, 28f), theme.Palette.Safelight);
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(width - 120f, 28f), new Vector2(0.5f, 1f));
        bar.SceneObject.SetActive(false);
        var line = Kit.Body(canvas, "Progress Text", "", theme.Palette.Light, theme.Type.Caption);
        line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(width, 48f), new Vector2(0.5f, 1f));
        line.SceneObject.SetActive(false);
        var screen = veil.AddComponent<WaitingScreen>();
        screen.client = drawing.magicScript;
        screen.bar = bar;
        screen.line = line;
        screen.fadeMaterial = drawing.spriteWaitingMaterial;
        screen.content = group;
        screen.mark = mark.Transform;
    }

    private static void BuildBadConnectionScreen(Drawing_Manager drawing)
    {
        var (canvas, card, text) = BuildMessageCard(drawing.Transform, "Bad Connection Canvas", ConnectionTunables.BadConnectionSortingOrder,
            IconKind.Retry, ConnectionTunables.BadConnectionTitle, ConnectionTunables.BadConnectionText, -266f, 120f);

        var retry = Kit.PrimaryButton(card, "Try Again Button", ConnectionTunables.TryAgainText, IconKind.Retry, drawing.OnTryAgainPressed, new Vector2(300f, 100f));
        retry.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-120f, 56f), new Vector2(300f, 100f), new Vector2(0.5f, 0f));
        var home = Kit.SecondaryButton(card, "Home Button", ConnectionTunables.HomeText, IconKind.Home, drawing.OnHomeButtonPressed, new Vector2(200f, 100f));
        home.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(160f, 56f), new Vector2(200f, 100f), new Vector2(0.5f, 0f));
        drawing.badConnectionCanvas2D_GO = canvas.SceneObject;
        drawing.badConnectionText = text;
        canvas.SceneObject.SetActive(false);
    }

    // the card both the save problem and the bad connection show: a dim backdrop, the badge with its icon, a
    // title and a body text whose top and height the caller gives; the caller adds its buttons
    private static (Canvas Canvas, RoundedBox Card, Label Text) BuildMessageCard(Transform? parent, string name, int sortingOrder, IconKind iconKind,
        string titleText, string bodyText, float bodyTop, float bodyHeight)
    {
        var theme = Theme.Current;
        var canvas = Ui.ScreenCanvas(name, sortingOrder);
        if (parent != null) canvas.Transform.SetParent(parent, false);
        var backdrop = Ui.Panel(canvas, "Backdrop", theme.Palette.Backdrop);
        backdrop.RaycastTarget = true;
        var size = ConnectionTunables.CardSize;
        var card = Kit.Card(canvas, "Card", size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        var badge = Kit.Box(card, "Badge", theme.Palette.Safelight with { A = 0.14f }, theme.Radii.Pill);
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(128f, 128f), new Vector2(0.5f, 1f));
        var icon = Kit.Icon(badge, "Icon", iconKind, theme.Palette.Safelight, 72f);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        var title = Kit.Title(card, "Title", titleText, theme.Palette.Ink, theme.Type.Heading);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(size.X - 60f, 64f), new Vector2(0.5f, 1f));
        var text = Kit.Body(card, "Text", bodyText, theme.Palette.MutedInk, theme.Type.Caption);
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, bodyTop), new Vector2(size.X - 80f, bodyHeight), new Vector2(0.5f, 1f));
        return (canvas, card, text);
    }
}
