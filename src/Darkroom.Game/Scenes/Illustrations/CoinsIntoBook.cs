/*
 * Computes a looping coin animation purely from the time within the loop. Awake builds the parts
 * once and stores the start and end points of the flight; Pose then derives each coin, the book,
 * the stars and the counter from the seconds it is given. No progress is kept between frames
 * except the last number written to the counter, so a jump in time or a new loop needs no reset.
 * The positions in Awake and the points for the arc are worked out separately and must be changed
 * together.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Scenes.Illustrations;

/// <summary>
/// Three stars of a review turn into coins that arc one after another into an open book, which bounces as
/// each lands while its counter counts them; then the stars light up again.
/// </summary>
public sealed class CoinsIntoBook : LoopingIllustration
{
    private const int Coins = 6;
    private const float FirstLaunch = 0.5f;
    private const float LaunchEvery = 0.28f;
    /// <summary>
    /// Longer than LaunchEvery, so flights overlap: at FirstLook, 1.1 s, the coins launched at 0.5,
    /// 0.78 and 1.06 s are in the air and none has landed.
    /// </summary>
    private const float FlightSeconds = 0.75f;

    private readonly RectTransform[] coins = new RectTransform[Coins];
    private readonly Image[] coinImages = new Image[Coins];
    private readonly Image[] stars = new Image[3];
    private RectTransform? book;
    private Label? counter;
    private Vector2 launch;
    private Vector2 landing;
    /// <summary>
    /// Starts at -1, which no count of landed coins can equal, so the first Pose writes the text.
    /// </summary>
    private int shownCount = -1;

    // coins in the air
    protected override float FirstLook => 1.1f;

    /// <summary>
    /// The last coin leaves at 0.5 + 5 × 0.28 = 1.9 s and lands at 2.65 s; the extra 1.3 s leaves
    /// room for its bounce and for the stars to light up, 3.95 s in all.
    /// </summary>
    protected override float Cycle => FirstLaunch + (Coins - 1) * LaunchEvery + FlightSeconds + 1.3f;

    protected override void Awake()
    {
        var palette = Theme.Current.Palette;
        var rect = GetComponent<RectTransform>()!;
        var size = rect.Size;

        var review = Kit.Box(rect, "Review", palette.Paper, 18f);
        review.RaycastTarget = false;
        Theme.Current.Shadow.ApplyTo(review);
        review.RectTransform.Place(new Vector2(0f, 1f), new Vector2(size.X * 0.05f, -size.Y * 0.08f), new Vector2(size.X * 0.46f, size.Y * 0.26f), new Vector2(0f, 1f));
        var starSize = size.Y * 0.16f;
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = Kit.Icon(review, $"Star {i + 1}", IconKind.Star, palette.Gold, starSize);
            stars[i].RectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * starSize * 1.1f, 0f), new Vector2(starSize, starSize));
        }
        // Centre of the review box measured from the middle of the area: 0.05 + 0.46 / 2 = 0.28 of
        // the width from the left, 0.08 + 0.26 / 2 = 0.21 of the height from the top.
        launch = new Vector2(-size.X * 0.5f + size.X * 0.28f, size.Y * 0.5f - size.Y * 0.21f);

        var bookSize = new Vector2(size.X * 0.42f, size.Y * 0.4f);
        var cover = Kit.Box(rect, "Book", palette.Safelight, 16f);
        cover.RaycastTarget = false;
        Theme.Current.Shadow.ApplyTo(cover);
        book = cover.RectTransform;
        book.Place(new Vector2(1f, 0f), new Vector2(-size.X * 0.26f, size.Y * 0.28f), bookSize, new Vector2(0.5f));
        var left = Kit.Box(cover, "Left Page", palette.Paper, 10f);
        left.RaycastTarget = false;
        // Each page stops 3 units short of the book's middle, which leaves a 6 unit strip of cover
        // as the spine.
        left.RectTransform.Stretch(10f, 10f, bookSize.X * 0.5f + 3f, 10f);
        var right = Kit.Box(cover, "Right Page", palette.PaperShade, 10f);
        right.RaycastTarget = false;
        right.RectTransform.Stretch(bookSize.X * 0.5f + 3f, 10f, 10f, 10f);
        var picture = Kit.Icon(left, "Picture", IconKind.Picture, palette.MutedInk, bookSize.Y * 0.45f);
        picture.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(bookSize.Y * 0.45f, bookSize.Y * 0.45f));
        // The book's centre in the same middle-based coordinates as launch; it repeats the offsets
        // 0.26 and 0.28 from the book's placement.
        landing = new Vector2(size.X * 0.5f - size.X * 0.26f, -size.Y * 0.5f + size.Y * 0.28f);

        var badge = Kit.Counter(rect, "Coins", IconKind.Coin, palette.Gold, new Vector2(size.X * 0.34f, size.Y * 0.18f));
        badge.Background.RectTransform.Place(new Vector2(0f, 0f), new Vector2(size.X * 0.05f, size.Y * 0.08f), new Vector2(size.X * 0.34f, size.Y * 0.18f), Vector2.Zero);
        counter = badge.Number;

        var coinSize = size.Y * 0.13f;
        for (var i = 0; i < Coins; i++)
        {
            coinImages[i] = Kit.Icon(rect, $"Coin {i + 1}", IconKind.Coin, palette.Gold, coinSize);
            coins[i] = coinImages[i].RectTransform;
            // Anchored to the middle, so that the points between launch and landing can be used
            // directly as anchored positions.
            coins[i].SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            coins[i].Pivot = new Vector2(0.5f);
        }
    }

    protected override void Pose(float seconds)
    {
        if (book == null || counter == null) return;
        var landed = 0;
        var bounce = 0f;
        for (var i = 0; i < Coins; i++)
        {
            var start = FirstLaunch + i * LaunchEvery;
            var t = Phase(seconds, start, start + FlightSeconds);
            // Phase gives 0 both before the launch and at its very moment, so the start time is
            // tested too; otherwise waiting coins would show at the launch point.
            var flying = seconds >= start && t < 1f;
            coinImages[i].Color = coinImages[i].Color with { A = flying ? 1f : 0f };
            if (t >= 1f)
            {
                landed++;
                // a short squash of the book right after each landing
                bounce = MathF.Max(bounce, 1f - Phase(seconds, start + FlightSeconds, start + FlightSeconds + 0.25f));
            }
            if (!flying) continue;
            var eased = Easing.Evaluate(Ease.InOutQuad, t);
            // The curve reaches half the height of its control point, so 140 units here lift the
            // middle of the arc 70 units above the straight line.
            var control = (launch + landing) * 0.5f + new Vector2(0f, 140f);
            // a quadratic arc from the review over the top and down into the book
            var p = (1f - eased) * (1f - eased) * launch + 2f * (1f - eased) * eased * control + eased * eased * landing;
            // Spreads the coins over three lanes, -14, 0 and 14 units sideways, repeating after
            // every third coin.
            coins[i].AnchoredPosition = p + new Vector2((i % 3 - 1) * 14f, 0f);
            var s = 1f - 0.35f * eased;
            coins[i].Transform.LocalScale = new Vector3(s, s, 1f);
            coins[i].Transform.LocalEulerAngles = new Vector3(0f, 0f, 360f * t);
        }
        var scale = 1f + 0.08f * bounce;
        // Height shrinks by what width gains: 1.08 by 0.92 at the moment of landing, back to 1 by
        // 1 after 0.25 s.
        book.Transform.LocalScale = new Vector3(scale, 2f - scale, 1f);
        // Rises from 0.5 to 2.18 s while coins leave and falls over the last 0.5 s, so the stars
        // sink to 0.4 alpha and are full again when the loop wraps.
        var dim = Phase(seconds, FirstLaunch, FirstLaunch + Coins * LaunchEvery) * (1f - Phase(seconds, Cycle - 0.5f, Cycle));
        for (var i = 0; i < stars.Length; i++) stars[i].Color = stars[i].Color with { A = 1f - 0.6f * dim };
        if (landed != shownCount)
        {
            shownCount = landed;
            counter.Text = Digits[landed];
        }
    }

    /// <summary>
    /// Indexed by the number of landed coins, 0 to Coins inclusive, so it needs one entry more than
    /// there are coins.
    /// </summary>
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6"];
}
