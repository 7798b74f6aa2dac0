using System.Globalization;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Shell;
using Orvik;
using Orvik.Ads;

namespace Darkroom.Game.Tests.Economy;

/// <summary>
/// The real main scene over a fresh game folder, with the services started on a given tokens role, and the
/// book menu's and the review feed's parts the hub and the popup look at, as the scene will have them.
/// </summary>
public sealed class TokensScene : IDisposable
{
    public TokensScene(int tokensRole, int? storedTokens = null, AdAvailability ads = AdAvailability.Always, bool withBookMenu = true, int? drawingPrice = null)
    {
        var config = new List<KeyValuePair<string, string>> { new("TokensRole", tokensRole.ToString(CultureInfo.InvariantCulture)) };
        if (drawingPrice is { } price) config.Add(new("DrawingPrice", price.ToString(CultureInfo.InvariantCulture)));
        Game = new GameFixture(ads: ads);
        if (storedTokens is { } stored) Game.Settings.SetInt(Wallet.TokenCountKey, stored);
        Game.StartServices(o => o with { ConfigOverrides = config });
        Wallet.StartTokens = () => OrvikKit.gameConfig.StartTokens;
        Game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        Game.Host.Runtime.Scenes.Load(MainScene.Name);

        Hub = GameManager.Game_Manager;
        Popup = Hub.moreTokensPopup!;
        Counter = Game.Host.Runtime.ActiveScene.FindFirst<TokensHUD>()!;
        if (!withBookMenu)
        {
            // the main scene has its book menu: take the hub's view of it away
            Hub.bookMenuCanvas_GO = null;
            Hub.gridViewport_Image = null;
            Hub.contentScrollHotfix_Image = null;
        }
        else
        {
            var menu = Ui.ScreenCanvas("Book Menu Canvas");
            Hub.bookMenuCanvas_GO = menu.SceneObject;
            Hub.gridViewport_Image = Ui.Image(menu, "Grid Viewport");
            Hub.contentScrollHotfix_Image = Ui.Image(menu, "Content");
        }

        Reviews = new SceneObject("Reviews").AddComponent<ReviewFeedStandIn>();
        Popup._drawingManager = Reviews;
        Host.RunFrames(1);
    }

    public GameFixture Game { get; }

    public Darkroom.Engine.Testing.HeadlessHost Host => Game.Host;

    public GameManager Hub { get; }

    public MoreTokensPopup Popup { get; }

    public TokensHUD Counter { get; }

    public ReviewFeedStandIn Reviews { get; }

    public float CounterScale => Counter.Transform.LocalScale.X;

    public string CounterText => Counter._countText!.Text;

    /// <summary>Taps the middle of a control as a player would (press and release, two frames).</summary>
    public void Tap(Component control) => Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>Runs frames until the popup has closed, at most a few.</summary>
    public bool RunUntilClosed() => Host.RunUntil(() => !Popup.IsOpen, 10);

    public void Dispose() => Game.Dispose();

    /// <summary>The review feed's shown state as the drawing flow keeps it: the active state of the feed's object.</summary>
    public sealed class ReviewFeedStandIn : Component, IReviewsVisibility
    {
        public SceneObject Feed { get; private set; } = null!;

        public bool IsReviewsShowed
        {
            get => Feed.ActiveSelf;
            set => Feed.SetActive(value);
        }

        protected override void Awake() => Feed = new SceneObject("Review Feed", Transform);
    }
}
