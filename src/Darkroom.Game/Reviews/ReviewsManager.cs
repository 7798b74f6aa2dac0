using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Context;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Audio;
using Darkroom.Game.Services;

namespace Darkroom.Game.Reviews;

/// <summary>
/// The feed of invented reviews after a development: the panels filled one after another with an avatar, a name
/// and a text never repeated within the feed, the star counts the drawing flow paid, a tap skipping the current
/// review, and at the end every star flying to the coin icon, raising the coin label by one as it lands.
/// </summary>
public sealed class ReviewsManager : Component, IReviewFeed
{
    public bool initialized;
    public TextureSurface[] avatars = [];
    public string[] names = [];
    public string[] reviews = [];
    public List<TextureSurface> usedAvatars = new();
    public List<string> usedNames = new();
    public List<string> usedReviews = new();
    public UIReviewPanel[] uiReviewPanels = [];
    public UIReviewPanel? thisReviewPanel;
    public Routine? showReviewCoroutine;

    /// <summary>Stars waiting to fly to the coin; filled by the panels, emptied by the flight.</summary>
    public List<Transform> FlightStars_Trs = new();

    // The feed draws from a generator of its own: the noise textures re-seed the shared one with fixed seeds,
    // which would make every new game start with the same feed and the same star counts.
    // One per run context: games side by side in one process (tests) never draw from the same one.
    private static XorShift128 feedRandom => RunContext.Current.Get<FeedRandom>().Generator;

    private sealed class FeedRandom
    {
        public readonly XorShift128 Generator = new(System.Random.Shared.Next());
    }

    /// <summary>
    /// <paramref name="count"/> star counts in <paramref name="lowest"/> … 5, from the feed's own generator so that
    /// nothing seeding the shared one decides them.
    /// </summary>
    public static int[] DrawStarCounts(int lowest, int count)
    {
        var stars = new int[Math.Max(0, count)];
        for (var i = 0; i < stars.Length; i++) stars[i] = feedRandom.Range(lowest, 6);
        return stars;
    }

    /// <summary>The runtime's phase while the feed fills its panels, for frame-time measurements.</summary>
    public const string ReviewsPhase = "Reviews";

    public Curve starFlightCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float starFlightTime = 0.6f;

    /// <summary>The coin icon of the heads-up display.</summary>
    public Transform? coinOnHUD_Tr;

    /// <summary>World x and y of the coin icon, captured by the first <see cref="Initialization"/>.</summary>
    public Vector2 coinPos;

    /// <summary>A few sparks thrown from the coin icon as each star lands; on the heads-up display, which stays up after the feed.</summary>
    public RewardBurst? landingBurst;

    /// <summary>Sparks per landed star.</summary>
    public int landingSparks = 4;

    /// <summary>Remembers where the coin icon is; only the first call acts.</summary>
    public void Initialization()
    {
        if (initialized) return;
        if (coinOnHUD_Tr != null) coinPos = new Vector2(coinOnHUD_Tr.Position.X, coinOnHUD_Tr.Position.Y);
        initialized = true;
    }

    /// <summary>Fills the panels one after another with <paramref name="starsCounts"/>, one count per panel.</summary>
    public IEnumerator StartReviewsCoroutine(int[] starsCounts)
    {
        SceneObject.Runtime.Phase = ReviewsPhase;
        usedAvatars = new List<TextureSurface>();
        usedNames = new List<string>();
        usedReviews = new List<string>();
        foreach (var panel in uiReviewPanels) panel.SceneObject.SetActive(false);

        for (var i = 0; i < uiReviewPanels.Length; i++)
        {
            var panel = thisReviewPanel = uiReviewPanels[i];
            var avatar = Pick(avatars, usedAvatars, ReferenceEquals);
            var name = Pick(names, usedNames, string.Equals);
            var review = Pick(reviews, usedReviews, string.Equals);
            // the feed runs the panel's task: the panel's own object is still inactive when it starts
            showReviewCoroutine = StartRoutine(panel.ShowReview(this, avatar, name, review, starsCounts[i]));
            yield return Wait.While(() => panel.IsAnimating);
            yield return Wait.Frame;
        }
        if (SceneObject.Runtime.Phase == ReviewsPhase) SceneObject.Runtime.Phase = null;
    }

    /// <summary>Sends every star still shown to the coin icon, two frames apart, then puts the true count on the label and hides the feed.</summary>
    public IEnumerator StarsFlightCoroutine()
    {
        var hub = SceneServices.Find<ICoinCounter>();
        hub?.SetHUDCanvasActive(true);
        // the window may have been resized since the feed began: the stars fly to where the coin is now
        if (coinOnHUD_Tr != null) coinPos = new Vector2(coinOnHUD_Tr.Position.X, coinOnHUD_Tr.Position.Y);
        while (FlightStars_Trs.Count > 0)
        {
            var star = FlightStars_Trs[^1];
            StartRoutine(StarFlightCoroutine(star));
            FlightStars_Trs.RemoveAt(FlightStars_Trs.Count - 1);
            yield return Wait.Frames(2);
        }
        yield return Wait.Seconds(starFlightTime);
        hub?.ChangeCoinsCount(0, true);
        yield return Wait.Seconds(0.2f);
        SceneObject.SetActive(false);
    }

    private IEnumerator StarFlightCoroutine(Transform star)
    {
        var start = star.Position;
        var target = new Vector3(coinPos.X, coinPos.Y, 0f);
        yield return Tweens.Play(Clock, starFlightTime, k =>
        {
            var a = MathUtil.Clamp01(starFlightCurve.Evaluate(k));
            star.Position = start + (target - start) * a;
            var scale = 1f + 0.75f * a;
            star.LocalScale = new Vector3(scale, scale, scale);
        });
        SceneServices.Find<ICoinCounter>()?.FakeAddCoinToText();
        GameAudio.Play(GameSound.Coin);
        star.SceneObject.SetActive(false);
        if (landingBurst is { IsActiveAndEnabled: true } burst && burst.GetComponent<RectTransform>()?.RootCanvas is { } canvas)
        {
            var at = canvas.Transform.InverseTransformPoint(target);
            burst.Play(BurstKind.Stars, new Vector2(at.X, at.Y), landingSparks);
        }
    }

    // a feed ended early (home from the reviews) ends its phase too
    protected override void OnDisable()
    {
        if (SceneObject.Runtime.Phase == ReviewsPhase) SceneObject.Runtime.Phase = null;
    }

    protected override void Update()
    {
        // a tap skips the review being typed; once it has settled there is nothing left to skip
        if (!Pointer.Pressed || thisReviewPanel is not { IsAnimating: true } panel) return;
        StopRoutine(showReviewCoroutine);
        panel.Skip();
    }

    // an entry not yet used in this feed; content with fewer entries than panels repeats them rather than wait for one
    private static T Pick<T>(T[] pool, List<T> used, Func<T, T, bool> same)
    {
        var unused = Array.FindAll(pool, candidate => !used.Exists(u => same(u, candidate)));
        var from = unused.Length > 0 ? unused : pool;
        var picked = from[feedRandom.Range(0, from.Length)];
        used.Add(picked);
        return picked;
    }
}
