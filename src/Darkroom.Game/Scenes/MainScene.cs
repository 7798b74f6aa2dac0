using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.CameraFitting;
using Darkroom.Game.Economy;
using Darkroom.Game.Hub;
using Darkroom.Game.Publisher;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The main scene: the desk under the camera (framed by the camera scaler), the hub, the services facade and the
/// wallet, the heads-up display with the coin and token counters, and the more-tokens popup (closed at start).
/// </summary>
public static partial class MainScene
{
    public const string Name = "MainScene";

    /// <summary>The editor values of this scene.</summary>
    public static class Tunables
    {
        public static readonly Color Background = Theme.Current.Palette.Night;
        /// <summary>Half the visible height of the desk at the reference aspect, in world units.</summary>
        public const float CameraSize = 8f;
        public const float CameraHeight = 10f;
        public static readonly Vector2 ReferenceResolution = new(720f, 1280f);
        public const CameraScaler.WorkingMode ScalerMode = CameraScaler.WorkingMode.ConstantWidth;
        /// <summary>The desk fills the reference view exactly: 9 × 16 world units.</summary>
        public static readonly Vector2 DeskSize = new(9f, 16f);
        public static readonly Vector2 PaperSize = new(7f, 7f);
        /// <summary>The paper's shadow on the desk: how far it falls (x right, z up the screen) and how far it spreads.</summary>
        public static readonly Vector2 PaperShadowOffset = new(0.12f, -0.18f);
        public const float PaperShadowSpread = 0.9f;
        public const bool FacadeDebug = false;

        /// <summary>Below the heads-up display, so the token counter stays in sight (and pulses) over the popup.</summary>
        public const int PopupSortingOrder = 5;
        public const int HudSortingOrder = 10;
        public static readonly Vector2 CounterSize = new(220f, 80f);
        public const float HudMargin = 24f;
        public const string FirstOfferProductId = "darkroom.tokens.pack1";
        public const string SecondOfferProductId = "darkroom.tokens.pack2";
        public static readonly Vector2 TokenActionButtonSize = new(340f, 110f);
    }

    /// <summary>Creates the scene's objects in the scene being built.</summary>
    public static void Build(Scene scene)
    {
        BuildCamera();
        BuildDesk();

        var managers = new SceneObject("Managers");
        // the wallet reads the count before any counter shows it
        managers.AddComponent<Wallet>();
        var facade = managers.AddComponent<OrvikHelper_Script>();
        facade.debug = Tunables.FacadeDebug;
        var hub = managers.AddComponent<GameManager>();

        var (hud, coinsLabel) = BuildHud();
        var tokensHud = BuildTokensCounter(hud);
        var popup = BuildMoreTokensPopup();
        hub.coinsText = coinsLabel;
        hub.HUDCanvas_GO = hud.SceneObject;
        hub.moreTokensPopup = popup;
        (hub.progressNotSavedCanvas_GO, hub.progressNotSavedText) = BuildSaveProblemCard(null, "Progress Not Saved Canvas",
            ConnectionTunables.ProgressNotSavedTitle, GameManager.ProgressNotSavedMessage(null), hub.OnProgressTryAgainPressed, hub.OnProgressKeepPlayingPressed);
        tokensHud._moreTokensPopup = popup;
        var celebration = hud.SceneObject.AddComponent<TokenRewardCelebration>();
        celebration._burst = RewardBurst.On(hud);
        celebration._counter = tokensHud.GetComponent<RectTransform>();
        celebration._counterGroup = tokensHud.GetComponent<CanvasGroup>();
        BuildBookMenu(hub);
        BuildSettings(hud, hub);
        WireDrawingScreen(scene, hub, popup);
        BuildTutorials(hub, tokensHud);
    }

    private static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, Tunables.CameraHeight, 0f);
        // looking straight down at the desk, with the far edge of the desk (+z) at the top of the screen
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Tunables.CameraSize;
        camera.BackgroundColor = Tunables.Background;
        var scaler = cameraObject.AddComponent<CameraScaler>();
        scaler.ReferenceResolution = Tunables.ReferenceResolution;
        scaler.Mode = Tunables.ScalerMode;
    }

    private static void BuildDesk()
    {
        var desk = Surface("Desk", Tunables.DeskSize, SceneArt.Wood(WrapMode.Clamp), 0f, null, Renderer.DefaultShaderName);
        // the sheet's soft shadow on the wood, a little larger than the sheet and drawn blended
        var shadowSize = Tunables.PaperSize + new Vector2(2f * Tunables.PaperShadowSpread);
        var shadow = Surface("Paper Shadow", shadowSize, DeskArt.SoftShadow(margin: Tunables.PaperShadowSpread / shadowSize.X), 0.005f, desk.Transform, "Unlit/Transparent");
        shadow.Transform.LocalPosition = new Vector3(Tunables.PaperShadowOffset.X, 0.005f, Tunables.PaperShadowOffset.Y);
        Surface("Paper", Tunables.PaperSize, SceneArt.Paper(), 0.01f, desk.Transform, Renderer.DefaultShaderName);
    }

    private static SceneObject Surface(string name, Vector2 size, Texture texture, float height, Transform? parent, string shader)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(size.X, size.Y);
        var material = new Material(shader) { Name = name, Color = Color.White, MainTexture = texture };
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>The heads-up display: the coin counter in the upper right corner.</summary>
    private static (Canvas Hud, Label Coins) BuildHud()
    {
        var hud = Ui.ScreenCanvas("HUD Canvas", Tunables.HudSortingOrder);
        var coins = Kit.Counter(hud, "Coins Panel", IconKind.Coin, Theme.Current.Palette.Gold, Tunables.CounterSize);
        coins.Background.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-Tunables.HudMargin, -Tunables.HudMargin), Tunables.CounterSize);
        coins.Number.SceneObject.Name = "Coins Text";
        return (hud, coins.Number);
    }
}
