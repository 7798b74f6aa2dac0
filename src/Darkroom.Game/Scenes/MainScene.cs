using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.CameraFitting;
using Darkroom.Game.Economy;
using Darkroom.Game.Shell;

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
        public static readonly Color Background = new(0.1f, 0.09f, 0.1f, 1f);
        /// <summary>Half the visible height of the desk at the reference aspect, in world units.</summary>
        public const float CameraSize = 8f;
        public const float CameraHeight = 10f;
        public static readonly Vector2 ReferenceResolution = new(720f, 1280f);
        public const CameraScaler.WorkingMode ScalerMode = CameraScaler.WorkingMode.ConstantWidth;
        /// <summary>The desk fills the reference view exactly: 9 × 16 world units.</summary>
        public static readonly Vector2 DeskSize = new(9f, 16f);
        public static readonly Color DeskColor = new(0.42f, 0.3f, 0.22f, 1f);
        public static readonly Vector2 PaperSize = new(7f, 7f);
        public static readonly Color PaperColor = new(0.97f, 0.96f, 0.92f, 1f);
        public static readonly Color HudPanel = new(0.1f, 0.09f, 0.1f, 0.72f);
        public static readonly Color CoinColor = new(0.98f, 0.78f, 0.2f, 1f);
        public static readonly Color CoinTextColor = new(0.98f, 0.96f, 0.9f, 1f);
        public const float CoinFontSize = 48f;
        public const bool FacadeDebug = false;

        public static readonly Color TokenColor = new(0.6f, 0.46f, 0.96f, 1f);
        public static readonly Color TokenInnerColor = new(0.84f, 0.77f, 1f, 1f);
        public static readonly Color PlusColor = new(0.3f, 0.74f, 0.47f, 1f);
        public static readonly Color PopupBackdrop = new(0.04f, 0.03f, 0.05f, 0.78f);
        public static readonly Color PopupCard = new(0.98f, 0.96f, 0.92f, 1f);
        public static readonly Color PopupInk = new(0.14f, 0.13f, 0.15f, 1f);
        public static readonly Color PopupMutedInk = new(0.42f, 0.4f, 0.42f, 1f);
        public static readonly Color OfferCard = new(0.92f, 0.89f, 0.83f, 1f);
        public static readonly Color CloseButtonColor = new(0.86f, 0.84f, 0.8f, 1f);
        public static readonly Color RewardedButtonColor = new(0.3f, 0.72f, 0.46f, 1f);
        public static readonly Color StoreButtonColor = new(0.24f, 0.48f, 0.86f, 1f);
        public static readonly Color ButtonTextColor = new(1f, 1f, 1f, 1f);
        public static readonly Color NotAvailableColor = new(0.84f, 0.24f, 0.18f, 1f);
        /// <summary>Below the heads-up display, so the token counter stays in sight (and pulses) over the popup.</summary>
        public const int PopupSortingOrder = 5;
        public const int HudSortingOrder = 10;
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
        tokensHud._moreTokensPopup = popup;
        BuildBookMenu(hub);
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
        var desk = Surface("Desk", Tunables.DeskSize, Tunables.DeskColor, 0f, null);
        Surface("Paper", Tunables.PaperSize, Tunables.PaperColor, 0.01f, desk.Transform);
    }

    private static SceneObject Surface(string name, Vector2 size, Color color, float height, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(size.X, size.Y);
        var material = new Material(Renderer.DefaultShaderName) { Name = name, Color = color };
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private static (Canvas Hud, Label Coins) BuildHud()
    {
        var hud = Ui.ScreenCanvas("HUD Canvas", Tunables.HudSortingOrder);
        var panel = Ui.Image(hud, "Coins Panel", Tunables.HudPanel);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(240f, 84f));
        var coin = Ui.Image(panel, "Coin Icon", Tunables.CoinColor);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(48f, 48f));
        var label = Ui.Label(panel, "Coins Text", "0", Tunables.CoinFontSize, Tunables.CoinTextColor);
        label.RectTransform.Stretch(80f, 6f, 18f, 6f);
        label.Alignment = Alignment.MiddleRight;
        return (hud, label);
    }
}
