using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Darkroom.Game.Hub;
using Darkroom.Game.Tutorials;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>The editor values of the tutorials.</summary>
    public static class TutorialTunables
    {
        /// <summary>Above every other screen, so the finger is never hidden under what it points at.</summary>
        public const int FingerSortingOrder = 40;
        public const float FingerSize = 150f;
        /// <summary>The fingertip's place in the finger icon, from its lower left, as fractions of its side.</summary>
        public static readonly Vector2 FingertipPivot = new(0.38f, 0.96f);
        /// <summary>The finger leans a little, as a hand does reaching from the lower right.</summary>
        public const float FingerLean = 18f;
        public const float FingerOutline = 5f;

        /// <summary>From the first book's origin to the point on its cover the finger first shows.</summary>
        public static readonly Vector3 BookPointOffset = new(0.2f, 0.1f, -0.1f);
        /// <summary>From the start-drawing button's centre to the fingertip, in canvas units.</summary>
        public static readonly Vector2 PaintButtonPoint = new(90f, -18f);
        /// <summary>From the shop's coin button's centre to the fingertip, in its canvas's units.</summary>
        public static readonly Vector2 BuyButtonPoint = new(80f, -10f);

        /// <summary>The demonstration stroke across the paper (x right, z up the screen), in world units.</summary>
        public static readonly Vector3[] DemoPath =
        [
            new(-2.3f, 0f, -0.9f), new(-1.1f, 0f, 0.5f), new(0f, 0f, -0.2f), new(1.1f, 0f, -0.9f), new(2.3f, 0f, 0.6f),
        ];

        public const float DemoHeight = 0.06f;
        public const float DemoLineWidth = 0.13f;
        public const float DrawDemoSeconds = 3f;
    }

    /// <summary>The finger, the hints and the tutorial manager, wired to the hub, the book menu and the drawing screen.</summary>
    private static TutorialManager BuildTutorials(GameManager hub, TokensHUD tokensHud)
    {
        var theme = Theme.Current;
        var o = new SceneObject("Tutorials");
        var tutorials = o.AddComponent<TutorialManager>();
        tutorials.gameManager = hub;
        tutorials.tokensHUD = tokensHud;
        tutorials.booksManager = hub.booksManager;
        tutorials.bookShopScript = hub.bookShopScript;
        tutorials.bookMenuCamera = hub.booksManager?.camera;
        tutorials.tutor1_Point1_Offset = TutorialTunables.BookPointOffset;
        tutorials.drawTutorialSeconds = TutorialTunables.DrawDemoSeconds;

        var canvas = Ui.ScreenCanvas("Tutorial Canvas", TutorialTunables.FingerSortingOrder);
        canvas.Transform.SetParent(o.Transform, false);
        var finger = BuildFinger(canvas, "Finger", theme, withClips: true);
        tutorials.fingerTrasform = finger.Transform;
        tutorials.fingerAnimation = finger.GetComponent<ClipPlayer>();
        finger.SetActive(false);

        if (hub.startDrawButton_GO is { } start)
        {
            var point = Ui.Node(start.Transform, "Paint Button Tutor Point");
            point.Place(new Vector2(0.5f, 0.5f), TutorialTunables.PaintButtonPoint, Vector2.Zero);
            tutorials.paintButtonTutorialPoint_Tr = point.Transform;
        }

        if (hub.bookShopScript?.coinBuyButtonGO is { } coin)
        {
            var point = Ui.Node(coin.Transform, "Buy Button Tutor Point");
            point.Place(new Vector2(0.5f, 0.5f), TutorialTunables.BuyButtonPoint, Vector2.Zero);
            tutorials.buyButtonTutorialPoint_Tr = point.Transform;
        }

        if (hub.drawing_Manager is { } drawing) WireDrawingTutorials(tutorials, drawing, theme);
        return tutorials;
    }

    private static void WireDrawingTutorials(TutorialManager tutorials, Drawing_Manager drawing, Theme theme)
    {
        drawing.tutorialManager = tutorials;
        tutorials.drawingManager = drawing;
        tutorials.drawingCamera = drawing.mainCamera;
        tutorials.redrawButtonGO = drawing.finalCanvas_GO?.Transform.Find("Redraw Button")?.SceneObject;
        for (var i = 0; i < drawing.homeButtons.Count; i++)
        {
            if (i == 0) tutorials.homeButtonGO = drawing.homeButtons[i].SceneObject;
            else tutorials.extraHomeButtonGOs.Add(drawing.homeButtons[i].SceneObject);
        }

        BuildDrawDemonstration(tutorials, drawing.Transform, theme);
        if (drawing.doneButton != null) BuildDoneHint(tutorials, drawing.doneButton, theme);
        BuildPuzzleHint(tutorials, drawing.Transform, theme);
        if (drawing.templateButtonGO is { } templates) BuildTemplatesHint(tutorials, templates, theme);
    }

    /// <summary>
    /// A pointing finger whose origin is the fingertip: a light hand with a dark outline and a soft shadow, a
    /// "Bob" node that sways it while it waits, and a tap ring at the tip. With clips it gets a clip player
    /// with "FingerPopping", "FingerDown" and "FingerUp".
    /// </summary>
    private static SceneObject BuildFinger(Component parent, string name, Theme theme, bool withClips)
    {
        var palette = theme.Palette;
        var finger = Ui.Node(parent, name);
        finger.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // a soft safelight disc that spreads under the tip as it presses
        var ring = Kit.Box(finger, "Tap Ring", palette.Safelight with { A = 0f }, TutorialTunables.FingerSize * 0.3f);
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(TutorialTunables.FingerSize * 0.6f));

        // where the tip is, for automation: the finger itself has no size
        var tip = Ui.Node(finger, "Fingertip");
        tip.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(12f));
        tip.SceneObject.AddComponent<UiLandmark>();

        var bob = Ui.Node(finger, "Bob");
        bob.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var hand = Ui.Node(bob, "Hand");
        hand.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, TutorialTunables.FingerLean);

        var size = TutorialTunables.FingerSize;
        var pivot = TutorialTunables.FingertipPivot;
        void Layer(string layerName, Color color, Vector2 offset)
        {
            var image = Kit.Icon(hand, layerName, IconKind.PointingFinger, color, size);
            image.RectTransform.Place(new Vector2(0.5f), offset, new Vector2(size), pivot);
        }

        Layer("Shadow", palette.Shadow with { A = 0.35f }, new Vector2(7f, -9f));
        var w = TutorialTunables.FingerOutline;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8f;
            Layer("Outline " + i, palette.Ink, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * w);
        }
        Layer("Glyph", palette.Light, Vector2.Zero);

        if (withClips)
        {
            var player = finger.SceneObject.AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            player.AddClip(FingerPoppingClip());
            player.AddClip(FingerPressClip(TutorialManager.FingerDownClip, down: true));
            player.AddClip(FingerPressClip(TutorialManager.FingerUpClip, down: false));
            var sway = bob.SceneObject.AddComponent<FingerSway>();
            sway.player = player;
        }
        return finger.SceneObject;
    }

    private static Clip FingerPoppingClip()
    {
        var clip = new Clip(TutorialManager.FingerPoppingClip);
        clip.AnimateUniformScale("Bob/Hand", Curve.Smooth((0f, 0f), (0.22f, 1.15f), (0.36f, 1f)));
        clip.Animate("Tap Ring", (o, a) => SetAlpha(o, a), Curve.Constant(0f, 0.36f, 0f));
        return clip;
    }

    // down: the hand presses in and the ring shows at the tip; up: the hand lifts and the ring spreads and fades
    private static Clip FingerPressClip(string name, bool down)
    {
        var clip = new Clip(name);
        const float seconds = 0.25f;
        clip.AnimateUniformScale("Bob/Hand", down ? Curve.EaseInOut(0f, 1f, seconds, 0.84f) : Curve.EaseInOut(0f, 0.84f, seconds, 1f));
        clip.AnimateUniformScale("Tap Ring", down ? Curve.EaseInOut(0f, 0.4f, seconds, 1f) : Curve.EaseInOut(0f, 1f, seconds, 1.45f));
        clip.Animate("Tap Ring", (o, a) => SetAlpha(o, a), down ? Curve.Linear(0f, 0f, seconds, 0.45f) : Curve.Linear(0f, 0.45f, seconds, 0f));
        return clip;
    }

    private static void SetAlpha(SceneObject o, float alpha)
    {
        if (o.GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color with { A = Math.Clamp(alpha, 0f, 1f) };
    }

    /// <summary>The looping demonstration stroke on the paper: its path (followed, never drawn), the follower and the line.</summary>
    private static void BuildDrawDemonstration(TutorialManager tutorials, Transform drawingRoot, Theme theme)
    {
        var demo = new SceneObject("Draw Tutorial", drawingRoot);
        var pathObject = new SceneObject("Demo Path", demo.Transform);
        var path = pathObject.AddComponent<SplineMesh>();
        path.AddRendererIfMissing = false;
        path.Space = SplineSpace.World;
        path.SetPoints(TutorialTunables.DemoPath.Select(p => new SplinePoint(p + new Vector3(0f, TutorialTunables.DemoHeight, 0f))));

        var followerObject = new SceneObject("Path Follower", demo.Transform);
        var follower = followerObject.AddComponent<SplineFollower>();
        follower.Spline = path;

        var lineObject = new SceneObject("Demo Line", demo.Transform);
        var line = lineObject.AddComponent<Polyline>();
        line.UseWorldSpace = true;
        line.Width = TutorialTunables.DemoLineWidth;
        line.Color = theme.Palette.Safelight;
        lineObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Renderer.DefaultShaderName) { Name = "Demo Line" };

        tutorials.tutor1_DrawTutor = demo;
        tutorials.tutor1_PathFollower = follower;
        tutorials.tutor1_Line = line;
        demo.SetActive(false);
    }

    /// <summary>
    /// The Done hint: a pulsing safelight glow behind the Done button (its sibling, drawn first, in the button's own
    /// place) and a finger reaching down onto the button from above.
    /// </summary>
    private static void BuildDoneHint(TutorialManager tutorials, Button done, Theme theme)
    {
        var button = done.GetComponent<RectTransform>()!;
        var parent = button.Transform.Parent!;
        var hint = Ui.Node(parent, "Done Hint");
        hint.SetAnchors(button.AnchorMin, button.AnchorMax);
        hint.Pivot = button.Pivot;
        hint.AnchoredPosition = button.AnchoredPosition;
        hint.SizeDelta = button.SizeDelta;
        hint.Transform.SetSiblingIndex(parent.Children.ToList().IndexOf(button.Transform));
        var glow = Kit.Box(hint, "Glow", theme.Palette.Safelight with { A = 0.9f }, theme.Radii.Pill);
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch(-16f, -16f, -16f, -16f);
        // the finger is drawn over the button, so it lives on the button and is shown with the glow
        var finger = BuildFinger(button, "Done Finger", theme, withClips: false);
        finger.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-70f, -22f), Vector2.Zero);
        finger.Transform.LocalEulerAngles = new Vector3(0f, 0f, 200f);
        finger.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        finger.SetActive(false);
        hint.SceneObject.AddComponent<ShownTogether>().other = finger;
        var bob = finger.Transform.Find("Bob")!;

        var player = hint.SceneObject.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        var clip = new Clip("Done Hint", 1.1f, ClipWrap.Loop);
        clip.AnimateUniformScale("Glow", Curve.Smooth((0f, 1f), (0.55f, 1.05f), (1.1f, 1f)));
        clip.Animate("Glow", (o, a) => SetAlpha(o, a), Curve.Smooth((0f, 0.9f), (0.55f, 0.3f), (1.1f, 0.9f)));
        // the finger is not under the clip's object, so its bob rides on the glow's binding and moves it directly
        clip.Animate("Glow", (_, y) => bob.LocalPosition = new Vector3(0f, y, 0f), Curve.Smooth((0f, 0f), (0.55f, 14f), (1.1f, 0f)));
        player.AddClip(clip);
        tutorials.tutor1_DoneAnimation = player;
        tutorials.tutor1_DoneTutorGO = hint.SceneObject;
        hint.SceneObject.SetActive(false);
    }

    /// <summary>The puzzle hint: a caption over the board and a hand that drags one piece onto its neighbour, again and again.</summary>
    private static void BuildPuzzleHint(TutorialManager tutorials, Transform drawingRoot, Theme theme)
    {
        var canvas = Ui.ScreenCanvas("Puzzle Hint Canvas", TutorialTunables.FingerSortingOrder);
        canvas.Transform.SetParent(drawingRoot, false);
        Bubble(canvas, "Swap the pieces to mend the picture", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(600f, 84f), theme);
        var hand = BuildFinger(canvas, "Swap Hand", theme, withClips: false);
        var swap = canvas.SceneObject.AddComponent<SwapHint>();
        swap.hand = hand.Transform;
        tutorials.puzzleTutorGO = canvas.SceneObject;
        tutorials.puzzleSwapHint = swap;
        canvas.SceneObject.SetActive(false);
    }

    /// <summary>The templates hint over the template panel: a finger reaching down onto it and a caption beside the finger.</summary>
    private static void BuildTemplatesHint(TutorialManager tutorials, SceneObject templatePanel, Theme theme)
    {
        var hint = Ui.Node(templatePanel.Transform, "Templates Hint");
        hint.Place(new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        Bubble(hint, "Try a template!", new Vector2(0.5f), new Vector2(230f, 90f), new Vector2(300f, 84f), theme);
        var finger = BuildFinger(hint, "Templates Finger", theme, withClips: false);
        finger.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), new Vector2(10f, -14f), Vector2.Zero);
        finger.Transform.LocalEulerAngles = new Vector3(0f, 0f, 195f);
        finger.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        tutorials.tutor3_GO = hint.SceneObject;
        hint.SceneObject.SetActive(false);
    }

    // a dark rounded caption card that lets every touch through
    private static void Bubble(Component parent, string text, Vector2 anchor, Vector2 position, Vector2 size, Theme theme)
    {
        var panel = Kit.Panel(parent, "Bubble", theme.Palette.Charcoal with { A = 0.94f }, theme.Radii.Large);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(anchor, position, size);
        var label = Kit.Title(panel, "Text", text, theme.Palette.Light, theme.Type.Body);
        label.RaycastTarget = false;
        label.RectTransform.Stretch(20f, 8f, 20f, 8f);
    }
}
