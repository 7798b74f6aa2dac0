/*
 * Builds the picture viewer as its own screen canvas and wires it to two owners. A centred card
 * holds everything, and the local function Framed makes the sketch and picture halves alike. The
 * PictureViewer component on the canvas receives the widgets it fills and handles Replay and Save,
 * while Close and Draw again call the hub, which therefore has to exist first. The canvas root is
 * handed to the hub at the end and starts hidden.
 */
using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Hub;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>The picture viewer over the book menu: sketch and picture side by side, draw again, save, close.</summary>
    private static void BuildPictureViewer(GameManager hub)
    {
        var theme = Theme.Current;
        var canvas = Ui.ScreenCanvas("View Pictures Canvas", BookTunables.ViewerOrder);
        Ui.Panel(canvas, "Backdrop", theme.Palette.Backdrop);
        var card = Kit.Card(canvas, "Card", new Vector2(680f, 800f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 800f));
        var viewer = canvas.SceneObject.AddComponent<PictureViewer>();

        var title = Kit.Title(card, "Title", "", theme.Palette.Ink, theme.Type.Title);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(520f, 80f), new Vector2(0.5f, 1f));
        viewer.titleText = title;
        var close = Kit.IconButton(card, "Close", IconKind.Close, hub.CloseViewPictures, 84f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(84f, 84f), new Vector2(1f, 1f));

        // Builds one half of the card around the centre x and returns the inner image for the
        // viewer to fill. The 300-unit frame is centred at y 70, so its lower edge is at 70 - 150
        // = -80; the caption's upper edge is at -105 + 22 = -83, just below it.
        Image Framed(string name, string caption, float x)
        {
            var frame = Kit.Box(card, name + " Frame", theme.Palette.PaperShade, theme.Radii.Small);
            frame.RaycastTarget = false;
            frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 70f), new Vector2(300f, 300f));
            var image = Ui.Image(frame, name, Darkroom.Engine.Mathematics.Color.White);
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            image.RectTransform.Stretch(10f, 10f, 10f, 10f);
            var label = Kit.Body(card, name + " Caption", caption, theme.Palette.MutedInk, theme.Type.Caption);
            label.Alignment = Alignment.MiddleCenter;
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -105f), new Vector2(300f, 44f));
            return image;
        }

        // With centres at -160 and 160 the frames span -310 to -10 and 10 to 310, leaving a gap of
        // 20 in the 680-wide card.
        viewer.sketchImage = Framed("Sketch", "Your sketch", -160f);
        viewer.pictureImage = Framed("Picture", "The picture", 160f);
        // the picture that develops over the replayed sketch, in the sketch's frame
        var developed = Ui.Image(viewer.sketchImage.Transform.Parent!.SceneObject.GetComponent<RoundedBox>()!, "Replay Picture", Darkroom.Engine.Mathematics.Color.White);
        developed.RaycastTarget = false;
        developed.PreserveAspect = true;
        // The same insets as in Framed, so both images fill the same 280-unit square and the
        // replayed picture lines up with the sketch.
        developed.RectTransform.Stretch(10f, 10f, 10f, 10f);
        developed.SceneObject.SetActive(false);
        viewer.replayPictureImage = developed;
        var replay = Kit.IconButton(card, "Replay", IconKind.Replay, viewer.Replay, 84f, theme.Palette.Safelight, theme.Palette.Light);
        // Measured from the sketch frame's centre (-160, 70) towards its lower right corner. The
        // button reaches 130 + 42 = 172 units out, 22 past the frame's edges.
        replay.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-160f + 130f, 70f - 130f), new Vector2(84f, 84f));
        viewer.replayButton = replay;
        viewer.replayLayer = DrawingTunables.ReplayLayer;

        var redraw = Kit.SecondaryButton(card, "Redraw", "Draw again", IconKind.Retry, hub.OnRedrawPicturePressed, new Vector2(290f, 100f));
        redraw.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-155f, 120f), new Vector2(290f, 100f), new Vector2(0.5f, 0f));
        var save = Kit.PrimaryButton(card, "Save Picture", "Save picture", IconKind.Save, viewer.Save, new Vector2(290f, 100f));
        save.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(155f, 120f), new Vector2(290f, 100f), new Vector2(0.5f, 0f));
        var status = Kit.Body(card, "Save Status", "", theme.Palette.MutedInk, theme.Type.Caption);
        status.Alignment = Alignment.MiddleCenter;
        // Spans 24 to 108 above the card's bottom, under the two buttons, which start at 120.
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(620f, 84f), new Vector2(0.5f, 0f));
        viewer.statusText = status;

        hub.viewPicturesCanvas_GO = canvas.SceneObject;
        hub.drawingMaterial = new Material(Renderer.DefaultShaderName) { Name = "Viewer sketch" };
        canvas.SceneObject.SetActive(false);
    }
}
