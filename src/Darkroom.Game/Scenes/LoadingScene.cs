using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Shell;

namespace Darkroom.Game.Scenes;

/// <summary>The small first scene: the title over a darkroom-red loading bar, and the entry point that picks the next scene.</summary>
public static class LoadingScene
{
    public const string Name = "loading";

    /// <summary>The editor values of this scene.</summary>
    public static class Tunables
    {
        public static readonly Color Background = new(0.08f, 0.07f, 0.09f, 1f);
        public static readonly Color TitleColor = new(0.96f, 0.93f, 0.88f, 1f);
        public static readonly Color HintColor = new(0.7f, 0.66f, 0.62f, 1f);
        public static readonly Color BarTrack = new(0.22f, 0.2f, 0.22f, 1f);
        public static readonly Color BarFill = new(0.86f, 0.22f, 0.16f, 1f);
        public static readonly Vector2 BarSize = new(520f, 28f);
        public const float TitleSize = 72f;
        public const string Title = "Doodle Darkroom";
        public const string Hint = "Warming up the darkroom…";
        public const string MainSceneName = MainScene.Name;
        public const string SlidesSceneName = SlidesTutorialScene.Name;
    }

    /// <summary>Creates the scene's objects in the scene being built.</summary>
    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = Tunables.Background;

        var canvas = Ui.ScreenCanvas("Loading Canvas");
        var title = Ui.Label(canvas, "Title", Tunables.Title, Tunables.TitleSize, Tunables.TitleColor);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(680f, 120f));
        var hint = Ui.Label(canvas, "Hint", Tunables.Hint, 32f, Tunables.HintColor);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(680f, 60f));

        var bar = Ui.Slider(canvas, "Loading Bar", Tunables.BarFill);
        bar.Interactable = false;
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), Tunables.BarSize);
        // the bar shows progress only; its handle would invite dragging
        bar.HandleRect?.SceneObject.SetActive(false);
        bar.TargetGraphic = null;
        var background = bar.GetComponent<Image>();
        if (background != null) background.Color = Tunables.BarTrack;

        var entry = new SceneObject("EntryPoint").AddComponent<EntryPoint_Manager>();
        entry.loadingBar = bar;
        entry.mainSceneName = Tunables.MainSceneName;
        entry.slidesTutorialSceneName = Tunables.SlidesSceneName;
    }
}
