/*
 * Gathers the gallery's full list of screens and defines the ones for loading, the intro slides,
 * the token popups and the rating prompt. The GalleryDirector runs an entry's routine in a freshly
 * started game and takes the picture when it ends. Configuration and stored settings decide which
 * scene the game starts in and what the popup offers, so a routine relies on the values given
 * beside it in the list. MoreTokens is the shared first step for the advertisement and the
 * purchase screens.
 */
using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Economy;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tutorials;
using Orvik;
using Orvik.Hosting;

namespace Darkroom.Gallery;

/// <summary>Every screen the game can show, each brought up the way a player would reach it.</summary>
public static class GalleryScreens
{
    /// <summary>
    /// Like Fresh below, this has to be set before All is built, so both stay above it.
    /// </summary>
    private static readonly Dictionary<string, int> SlidesSeen = new() { [SwipeList.SlidesTutorialDoneKey] = 1 };
    /// <summary>
    /// Without the key that marks the slides as done the game opens the intro, which Slide waits
    /// for; with SlidesSeen that wait would run into the director's time limit.
    /// </summary>
    private static readonly Dictionary<string, int> Fresh = [];

    /// <summary>
    /// Role 1 is paired with the token counter and the rewarded offer, role 2 with the store
    /// offers; screens that press an offer need the matching one.
    /// </summary>
    private static KeyValuePair<string, string>[] Tokens(int role) => [new("TokensRole", role.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The screens in the order the gallery page shows them.</summary>
    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("loading", "The loading screen", [], SlidesSeen, Loading),
        new("slides-1", "Intro slide 1: a doodle drawing itself", Tokens(1), Fresh, d => Slide(d, 1)),
        new("slides-2", "Intro slide 2: a picture developing", Tokens(1), Fresh, d => Slide(d, 2)),
        new("slides-3", "Intro slide 3: coins flying into a book", Tokens(1), Fresh, d => Slide(d, 3)),
        new("main", "The main scene with tokens off", [], SlidesSeen, d => d.WaitForScene(MainScene.Name)),
        new("main-tokens", "The main scene with the token counter", Tokens(1), SlidesSeen, d => d.WaitForScene(MainScene.Name)),
        new("more-tokens", "The more-tokens popup with its rewarded offer", Tokens(1), SlidesSeen, d => MoreTokens(d)),
        new("more-tokens-store", "The more-tokens popup with the store offers", Tokens(2), SlidesSeen, d => MoreTokens(d)),
        new("rewarded-ad", "A rewarded advertisement playing", Tokens(1), SlidesSeen, RewardedAd),
        new("store-confirm", "The store's purchase confirmation", Tokens(2), SlidesSeen, StoreConfirm),
        new("rating", "The rating prompt", [], SlidesSeen, Rating),
        .. BookGalleryScreens.All,
        .. SettingsGalleryScreens.All,
        .. DrawingGalleryScreens.All,
        .. DevelopmentGalleryScreens.All,
        .. TutorialGalleryScreens.All,
    ];

    /// <summary>The screen named <paramref name="name"/>, or null.</summary>
    public static GalleryScreen? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    private static IEnumerator Loading(GalleryDirector d)
    {
        // held before the main scene takes over, so the bar shows nearly full
        yield return d.WaitFor(() => EntryPoint_Manager.EntryPointManager is { Loading: not null });
        // Nothing here allows activation again, so the loading screen is still up when the picture
        // is taken.
        EntryPoint_Manager.EntryPointManager.Loading!.AllowActivation = false;
        yield return Wait.Frames(10);
    }

    private static IEnumerator Slide(GalleryDirector d, int card)
    {
        yield return d.WaitForScene(SlidesTutorialScene.Name);
        // the first card rises and fades in as the scene opens; its picture waits for it to finish
        yield return Wait.Seconds(1.5f);
        var list = d.SceneObject.Runtime.ActiveScene.FindFirst<SwipeList>()!;
        // Card 1 is already showing, so the loop moves one time fewer than the card number: card 3
        // takes two moves, with a second after each for the slide to settle.
        for (var i = 1; i < card; i++)
        {
            list.Next();
            yield return Wait.Seconds(1f);
        }
    }

    private static IEnumerator MoreTokens(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        GameManager.Game_Manager.moreTokensPopup!.Open(MoreTokensPopup.NotEnoughTokensMessage);
        // Gives the popup time to open before the picture, or before the callers below press one
        // of its buttons.
        yield return Wait.Seconds(0.5f);
    }

    private static IEnumerator RewardedAd(GalleryDirector d)
    {
        yield return MoreTokens(d);
        GameManager.Game_Manager.moreTokensPopup!.OnRVOfferButtonClicked();
        // The advertisement must still be playing after this wait and the director's settle frames
        // together, or the picture would miss it.
        yield return Wait.Seconds(1.2f);
    }

    private static IEnumerator StoreConfirm(GalleryDirector d)
    {
        yield return MoreTokens(d);
        GameManager.Game_Manager.moreTokensPopup!._firstOffer.PurchaseButton!.Purchase();
        // Waits for an overlay to be present instead of a fixed time, so a slow confirmation is
        // still caught; a null host counts as none.
        yield return d.WaitFor(() => OrvikKitHost.Overlays is { Current: not null });
    }

    private static IEnumerator Rating(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        // The prompt is asked for directly, so the screen does not depend on whatever makes the
        // game offer it during play.
        OrvikKit.showRateAppPopup();
        yield return d.WaitFor(() => OrvikKitHost.Overlays is { Current: not null });
    }
}
