/*
 * Plays the book shop in a running book menu: a locked book is centred on the shelf, then bought
 * with coins or unlocked by an advertisement watched to its end. Centre has to come before a tap
 * on a shop button, since the offer shown is the one for the centred book. Book 1 costs 300, so
 * the coins a scene starts with choose the path: 300 or more shows the coin button, 299 the
 * advertisement. After a tap the tests step the host's frames until the result can be seen.
 */
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Hub;
using Orvik.Ads;
using Orvik.Hosting;
using Orvik.Overlays;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class ShopTests
{
    /// <summary>
    /// Waits up to 300 frames for the scrolling to end and then checks which book is active, so a
    /// carousel that sticks or stops elsewhere fails here and not at a later tap.
    /// </summary>
    private static void Centre(BookMenuScene scene, int index)
    {
        scene.Menu.StepCarousel(index);
        Assert.True(scene.Host.RunUntil(() => !scene.Menu.IsScrolling, 300));
        Assert.Equal(index, scene.Menu.ActiveBookIndex);
    }

    private static Button ShopButton(BookMenuScene scene, bool coins) =>
        (coins ? scene.Shop.coinBuyButtonGO! : scene.Shop.rvBuyButtonGO!).GetComponent<Button>()!;

    [Fact]
    public void At_start_only_the_tutorial_book_is_unlocked_and_the_rest_are_locked_in_shelf_order()
    {
        using var scene = new BookMenuScene();
        Assert.True(scene.Book(0).BookUnlocked);
        // The sequences are compared in order, so LockedBooks has to keep the order of the shelf
        // as well as its members.
        Assert.Equal(scene.Menu.BooksData.Skip(1), scene.Shop.LockedBooks);
        Assert.All(scene.Menu.Books.Skip(1), b => Assert.True(b.bookLockedParent_GO!.ActiveSelf));
        Assert.False(scene.Book(0).bookLockedParent_GO!.ActiveSelf);
        Assert.Equal("300", scene.Book(1).bookPriceText!.Text);
        // The fallback is 0, so a missing key fails: the tutorial's unlocking has to be stored at
        // the start, without a purchase.
        Assert.Equal(1, scene.Game.Settings.GetInt("Tutorial" + BookShopScript.bookUnlockedPrefs, 0));
    }

    [Fact]
    public void Coins_equal_to_the_price_buy_the_centred_book_which_opens_and_the_price_is_taken()
    {
        // Exactly the price is the edge case: 300 coins are enough for a book at 300 and leave 0.
        using var scene = new BookMenuScene(coins: 300);
        var ocean = scene.Book(1);
        Assert.Equal(300, ocean.BookData!.BookPrice);
        Assert.True(ocean.BookAvailable);
        Assert.False(ocean.bookLock_GO!.ActiveSelf);
        Centre(scene, 1);
        Assert.True(scene.Shop.shopCanvas_Tr!.SceneObject.ActiveSelf);
        Assert.True(scene.Shop.coinBuyButtonGO!.ActiveSelf);
        Assert.False(scene.Shop.rvBuyButtonGO!.ActiveSelf);

        scene.Tap(ShopButton(scene, coins: true));

        Assert.Equal(0, scene.Hub.CoinsCount);
        Assert.Equal("0", scene.Hub.coinsText!.Text);
        Assert.True(ocean.BookUnlocked);
        Assert.False(ocean.bookLockedParent_GO!.ActiveSelf);
        Assert.DoesNotContain(ocean.BookData, scene.Shop.LockedBooks);
        Assert.False(scene.Shop.shopCanvas_Tr.SceneObject.ActiveSelf);
        // A second store opened on the same file reads what has reached the disk, so the purchase
        // has to be saved already, before the wait for the book to open.
        var stored = new SettingsStore(scene.Game.Settings.FilePath);
        Assert.Equal(1, stored.GetInt("Ocean" + BookShopScript.bookUnlockedPrefs, 0));
        Assert.Equal(1, stored.GetInt(BooksManager.activeBookIndexPrefs, 0));
        Assert.True(scene.Host.RunUntil(() => ocean.IsOpen && scene.Menu.bookMenuCanvasGO!.ActiveSelf, 200));
        // The overall index does not begin again with each book: the first slot of the second book
        // has 20, not 0.
        Assert.Equal(20, ocean.PagesViewManager!.pageViewDatas[0].PictureContainers[0].PictureOverallIndex);
        // the offers of the books left follow the new count: nothing is affordable now
        Assert.All(scene.Shop.LockedBooks, b => Assert.False(b.BookOnScene!.BookAvailable));
    }

    [Fact]
    public void A_coin_purchase_the_coins_no_longer_cover_buys_nothing()
    {
        using var scene = new BookMenuScene(coins: 300);
        Centre(scene, 1);
        // 300 - 1 = 299, one short of the price. The handler is then called directly, past the
        // hidden button, so it has to compare coins and price itself.
        scene.Hub.ChangeCoinsCount(-1, true);
        // the offer moved to the advertisement, but a press of the coin button may already be under way
        scene.Book(1).OnCoinBuyButtonPressed();

        Assert.False(scene.Book(1).BookUnlocked);
        Assert.Equal(299, scene.Hub.CoinsCount);
        Assert.Contains(scene.Book(1).BookData!, scene.Shop.LockedBooks);
    }

    [Fact]
    public void Too_few_coins_offer_an_advertisement_that_unlocks_the_book_when_watched_to_the_end_and_takes_no_coins()
    {
        using var scene = new BookMenuScene(coins: 299);
        Centre(scene, 1);
        Assert.False(scene.Shop.coinBuyButtonGO!.ActiveSelf);
        Assert.True(scene.Shop.rvBuyButtonGO!.ActiveSelf);
        Assert.Single(scene.Game.Events("rewarded_offer"));

        scene.Tap(ShopButton(scene, coins: false));
        var early = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current);
        // An advertisement closed before its end does close, but gives nothing; the five frames
        // leave time for a wrong reward to show. The same button then has to offer another one.
        Assert.True(early.Close());
        scene.Host.RunFrames(5);
        Assert.False(scene.Book(1).BookUnlocked);

        scene.Tap(ShopButton(scene, coins: false));
        var ad = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current);
        // A tenth of a second past the set length, so the advertisement counts as watched before
        // it is closed.
        scene.Host.RunSeconds(scene.Game.Options.RewardedSeconds + 0.1f);
        Assert.True(ad.Close());
        scene.Host.RunFrames(1);

        Assert.True(scene.Book(1).BookUnlocked);
        Assert.Equal(299, scene.Hub.CoinsCount);
        Assert.True(scene.Host.RunUntil(() => scene.Book(1).IsOpen, 200));
    }

    [Fact]
    public void Without_an_advertisement_the_notice_shows_for_a_while_and_nothing_is_bought()
    {
        using var scene = new BookMenuScene(ads: AdAvailability.Never);
        Centre(scene, 1);

        scene.Tap(ShopButton(scene, coins: false));

        Assert.Null(OrvikKitHost.Overlays!.Current);
        Assert.True(scene.Shop.noAdsAvailableAnimation!.ActiveSelf);
        Assert.False(scene.Book(1).BookUnlocked);
        // The notice goes away with time alone, with no tap; the extra 0.2 seconds keep the check
        // clear of the frame on which it ends.
        scene.Host.RunSeconds(scene.Shop.noAdsNoticeSeconds + 0.2f);
        Assert.False(scene.Shop.noAdsAvailableAnimation.ActiveSelf);
    }

    [Fact]
    public void A_restart_with_shift_r_finds_the_bought_book_the_coins_and_the_open_page_again()
    {
        // 500 coins less the price of 300 leave the 200 expected after the restart.
        using var scene = new BookMenuScene(coins: 500);
        Centre(scene, 1);
        scene.Tap(ShopButton(scene, coins: true));
        var ocean = scene.Book(1);
        Assert.True(scene.Host.RunUntil(() => ocean.IsOpen && scene.Menu.bookMenuCanvasGO!.ActiveSelf, 200));
        scene.Turn(ocean, -1f);
        Assert.Equal(1, ocean.PageNumber);

        // The restart puts a new manager in the static Books_Manager. The old one is kept to tell
        // them apart, and from there on the test reads the statics, not the scene's own
        // references.
        var before = scene.Menu;
        // Shift is fed as held down around the press of R and let go afterwards, so both keys are
        // down together.
        scene.Host.Runtime.Keyboard.FeedKey(Darkroom.Engine.Input.Key.LeftShift, true);
        scene.Host.Keyboard.Press(Darkroom.Engine.Input.Key.R);
        scene.Host.Runtime.Keyboard.FeedKey(Darkroom.Engine.Input.Key.LeftShift, false);
        Assert.True(scene.Host.RunUntil(() => BooksManager.Books_Manager is { } now && now != before, 60));
        scene.Host.RunFrames(3);

        var menu = BooksManager.Books_Manager!;
        Assert.Equal(200, GameManager.Game_Manager.CoinsCount);
        Assert.Equal(1, menu.ActiveBookIndex);
        var again = menu.Books[1];
        Assert.True(again.BookUnlocked);
        menu.OpenBook(again);
        Assert.True(scene.Host.RunUntil(() => again.IsOpen && menu.bookMenuCanvasGO!.ActiveSelf, 200));
        Assert.Equal(1, again.PageNumber);
    }
    [Fact]
    public void The_coins_on_the_buy_buttons_are_coin_coloured_not_ink_and_stand_out_from_the_gold_pill()
    {
        using var scene = new BookMenuScene(coins: 300);
        var palette = Darkroom.Engine.UI.Kit.Theme.Current.Palette;
        // the shelf's shop pill and the one on a book's own cover, used by the grid
        var pills = new[] { scene.Shop.coinBuyButtonGO!, scene.Book(1).coinBuyButton_GO! };
        foreach (var pill in pills)
        {
            var coin = pill.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
            // The equality settles the colour. The two inequalities guard the palette: if a theme
            // made Amber the same as Ink or Gold, the equality alone would still pass.
            Assert.NotEqual(palette.Ink, coin.Color);
            Assert.Equal(palette.Amber, coin.Color);
            Assert.NotEqual(palette.Gold, coin.Color);
        }
    }
}
