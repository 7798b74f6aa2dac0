/*
 * Builds the loading screen from code in one pass: a camera, then a canvas with glow, logo, title,
 * hint, progress bar and tip, and last the entry point component. Build runs top to bottom and
 * hands the finished bar and two scene names to that component; nothing here advances the bar or
 * changes scene. BuildLogo is its helper for the pair of photos, and the texts, bar size and scene
 * names come from Tunables.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Hub;

namespace Darkroom.Game.Scenes;

/// <summary>The small first scene: the drawn logo and title over a rounded loading bar with a tip, and the entry point that picks the next scene.</summary>
public static class LoadingScene
{
    public const string Name = "loading";

    /// <summary>The editor values of this scene.</summary>
    public static class Tunables
    {
        public static readonly Vector2 BarSize = new(480f, 30f);
        public const string Title = "Doodle Darkroom";
        public const string Hint = "Warming up the darkroom…";
        /// <summary>
        /// Build shows the entry at index 0, so the array must keep at least one element or the
        /// indexing throws.
        /// </summary>
        public static readonly string[] Tips =
        [
            "Tip: rough lines are fine. The darkroom loves doodles.",
            "Tip: every star a critic gives you is a coin.",
            "Tip: stuck for an idea? Try a template.",
        ];
        /// <summary>
        /// Both names are taken from the scenes' own constants, so renaming a scene there carries
        /// through to the entry point.
        /// </summary>
        public const string MainSceneName = MainScene.Name;
        public const string SlidesSceneName = SlidesTutorialScene.Name;
    }

    /// <summary>Creates the scene's objects in the scene being built.</summary>
    public static void Build(Scene scene)
    {
        var theme = Theme.Current;
        var palette = theme.Palette;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = palette.Night;

        var canvas = Ui.ScreenCanvas("Loading Canvas");
        var glow = Kit.Box(canvas, "Safelight Glow", palette.Safelight with { A = 0.22f }, theme.Radii.Pill);
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(420f, 420f));
        glow.ShadowColor = palette.Safelight with { A = 0.5f };
        // With no offset the blurred shadow spreads evenly on every side, which turns the box into
        // a halo instead of something that casts a shadow.
        glow.ShadowOffset = Vector2.Zero;
        glow.ShadowBlur = 160f;

        BuildLogo(canvas, new Vector2(0f, 250f));

        // The rows below are placed by hand around the canvas centre. The title covers y 60 to
        // -60, the hint -62 to -118 and the bar -145 to -175, so a taller row needs the others
        // moved.
        var title = Kit.Title(canvas, "Title", Tunables.Title, palette.Light, theme.Type.Display);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(680f, 120f));
        var hint = Kit.Body(canvas, "Hint", Tunables.Hint, palette.MutedLight, theme.Type.Body);
        hint.Alignment = Alignment.MiddleCenter;
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(680f, 56f));

        var bar = Kit.ProgressBar(canvas, "Loading Bar", Tunables.BarSize);
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), Tunables.BarSize);

        var tip = Kit.Body(canvas, "Tip", Tunables.Tips[0], palette.MutedLight, theme.Type.Caption);
        tip.Alignment = Alignment.MiddleCenter;
        // Anchored to the bottom edge, unlike the rows above, so the tip follows that edge when
        // the canvas height changes.
        tip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(620f, 90f));

        var entry = new SceneObject("EntryPoint").AddComponent<EntryPoint_Manager>();
        // These fields are filled only after AddComponent has returned, so code that runs during
        // that call can't see them yet.
        entry.loadingBar = bar;
        entry.mainSceneName = Tunables.MainSceneName;
        entry.slidesTutorialSceneName = Tunables.SlidesSceneName;
    }

    // two photographs on the safelight glow, the front one with a picture developing in it
    private static void BuildLogo(Canvas canvas, Vector2 at)
    {
        var palette = Theme.Current.Palette;
        var logo = Ui.Node(canvas, "Logo");
        logo.Place(new Vector2(0.5f, 0.5f), at, new Vector2(300f, 300f));

        var back = Kit.Card(logo, "Back Photo", new Vector2(190f, 220f));
        back.RaycastTarget = false;
        back.CornerRadius = 16f;
        back.Color = palette.PaperShade;
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(48f, 10f), new Vector2(190f, 220f));
        // 350 degrees is the same turn as -10, so this photo leans the opposite way to the front
        // one at 8.
        back.Transform.LocalEulerAngles = new Vector3(0f, 0f, 350f);

        var front = Kit.Card(logo, "Front Photo", new Vector2(200f, 232f));
        front.RaycastTarget = false;
        front.CornerRadius = 16f;
        front.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-30f, -6f), new Vector2(200f, 232f));
        front.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        var picture = Kit.Box(front, "Picture", palette.Charcoal, 8f);
        picture.RaycastTarget = false;
        // The width leaves (200 - 168) / 2 = 16 on each side, matching the 16 down from the top
        // edge.
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(168f, 160f));
        var icon = Kit.Icon(picture, "Star", IconKind.Star, palette.Amber, 96f);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
    }
}
