/*
 * Builds the review feed's scene objects and hands them to the components that run them.
 * BuildReviews makes an overlay canvas with a ReviewsManager, calls BuildReviewPanel once per
 * panel, then gives the manager, the canvas object and a camera position to the Drawing_Manager.
 * Each panel is a card with an avatar, two texts, a row of star slots and a ClipPlayer holding the
 * clips from ShownClip and SettleClip. Canvas, cards and stars are all left inactive, so the feed
 * stays out of sight until other code activates them. The clip names come from UIReviewPanel,
 * which keeps builder and panel in agreement.
 */
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Content;
using Darkroom.Game.Drawing;
using Darkroom.Game.Reviews;

namespace Darkroom.Game.Scenes;

/// <summary>The review feed: three panels over the final screen's buttons, under the picture the camera pulled back from.</summary>
public static partial class MainScene
{
    /// <summary>The editor values of the review feed.</summary>
    public static class ReviewTunables
    {
        /// <summary>Above the heads-up display, so the stars fly over the coin counter.</summary>
        public const int SortingOrder = 12;
        public const int PanelCount = 3;
        /// <summary>
        /// Sizes both star arrays and sets how far left the row begins. A sixth slot would start at
        /// 664 - 18 - 6 * 30 - 5 * 6 = 436, only 14 past the name's right edge at 422.
        /// </summary>
        public const int StarSlots = 5;
        public static readonly Vector2 PanelSize = new(664f, 118f);
        public const float LowestPanelY = 272f;
        public const float PanelGap = 12f;
        public const float AvatarSize = 92f;
        public const float StarSize = 30f;
        public const int AvatarCount = 24;
        public const int AvatarPixels = 128;
        public const int AvatarSeed = 2024;
        public const float StarFlightSeconds = 0.55f;
        /// <summary>
        /// ShownClip takes its key times as fractions of this, so a new value stretches the slide
        /// and the fade together.
        /// </summary>
        public const float ShownSeconds = 0.35f;
        public const float SettleSeconds = 0.3f;
        /// <summary>Where the camera pulls back to for the feed: the picture above the panels.</summary>
        public static readonly Vector3 CameraForReviews = new(0f, Tunables.CameraHeight, -3.9f);
    }

    /// <summary>Builds the feed, inactive, with <paramref name="texts"/> and painted avatars, and wires it onto the drawing screen.</summary>
    public static ReviewsManager BuildReviews(Drawing_Manager drawing, Transform? coinIcon, ReviewTexts texts)
    {
        var theme = Theme.Current;
        var canvas = Ui.ScreenCanvas("Reviews Canvas", ReviewTunables.SortingOrder);
        var feed = canvas.SceneObject.AddComponent<ReviewsManager>();
        feed.avatars = SceneArt.Avatars(ReviewTunables.AvatarCount, ReviewTunables.AvatarPixels, ReviewTunables.AvatarSeed);
        feed.names = texts.Names.ToArray();
        feed.reviews = texts.Reviews.ToArray();
        feed.coinOnHUD_Tr = coinIcon;
        // The burst needs the canvas the coin icon sits on. With no icon, or an icon outside a
        // canvas, landingBurst is left unset.
        if (coinIcon?.SceneObject.GetComponent<RectTransform>()?.RootCanvas is { } hud) feed.landingBurst = RewardBurst.On(hud, "Star Landing Burst");
        feed.starFlightTime = ReviewTunables.StarFlightSeconds;
        // Both axes run from 0 to 1, apart from the flight's length: at 35% of the time the curve
        // has reached only 0.2, so it starts slowly and makes up the rest later.
        feed.starFlightCurve = Curve.Smooth((0f, 0f), (0.35f, 0.2f), (1f, 1f));

        var panels = new UIReviewPanel[ReviewTunables.PanelCount];
        for (var i = 0; i < panels.Length; i++)
        {
            // the first review at the top, the last just over the final screen's buttons
            var y = ReviewTunables.LowestPanelY + (panels.Length - 1 - i) * (ReviewTunables.PanelSize.Y + ReviewTunables.PanelGap);
            // With a height of 118 and a gap of 12 the step is 130, so the three panels get y =
            // 532, 402 and 272.
            panels[i] = BuildReviewPanel(canvas, i, y, theme);
        }
        feed.uiReviewPanels = panels;
        // Switched off only after every panel is built and wired, so the whole feed appears with
        // one activation of the canvas object.
        canvas.SceneObject.SetActive(false);

        drawing.reviewsManager = feed;
        drawing.reviewsFeed_GO = canvas.SceneObject;
        drawing.targetCameraLocalPos = ReviewTunables.CameraForReviews;
        return feed;
    }

    private static UIReviewPanel BuildReviewPanel(Canvas canvas, int index, float y, Theme theme)
    {
        var size = ReviewTunables.PanelSize;
        var card = Kit.Panel(canvas, "Review " + (index + 1), theme.Palette.Paper, theme.Radii.Medium);
        // Anchor and pivot are both bottom centre, so y is the height of the card's lower edge
        // above the bottom of the canvas.
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), size, new Vector2(0.5f, 0f));
        card.OutlineColor = theme.Palette.Gold;
        // One group on the card lets the clips fade everything in it together. SettleClip looks
        // this component up on the card, so it must stay on this object.
        var group = card.SceneObject.AddComponent<CanvasGroup>();

        var avatar = Ui.Image(card, "Avatar");
        avatar.RaycastTarget = false;
        avatar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(ReviewTunables.AvatarSize, ReviewTunables.AvatarSize), new Vector2(0f, 0.5f));

        // Avatar margin, avatar width and a gap: 14 + 92 + 16 = 122. The name and the review text
        // share this left edge.
        var textLeft = 14f + ReviewTunables.AvatarSize + 16f;
        var name = Ui.Label(card, "Name", "", theme.Type.Body, theme.Palette.Ink);
        name.Face = FontFace.Title;
        name.Alignment = Alignment.MiddleLeft;
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(textLeft, -10f), new Vector2(300f, 38f), new Vector2(0f, 1f));

        var review = Kit.Body(card, "Review Text", "", theme.Palette.MutedInk, theme.Type.Caption);
        review.Alignment = Alignment.UpperLeft;
        // The name row ends 48 below the card's top edge, so the inset of 50 starts the review
        // just under it.
        review.RectTransform.Stretch(textLeft, 8f, 18f, 50f);
        // a long review shrinks a little rather than run under the card's edge
        review.AutoSize = true;
        review.MinFontSize = theme.Type.Caption * 0.8f;

        var stars = new SceneObject[ReviewTunables.StarSlots];
        var pops = new ClipPlayer[ReviewTunables.StarSlots];
        // One clip serves all five star players. The scale overshoots to 1.35 at 0.16 s and comes
        // back to 1 at the end.
        var pop = new Clip("Star Pop", 0.3f);
        pop.AnimateUniformScale("", Curve.Smooth((0f, 0f), (0.16f, 1.35f), (0.3f, 1f)));
        for (var k = 0; k < stars.Length; k++)
        {
            var half = ReviewTunables.StarSize * 0.5f;
            // Counted back from the right edge in steps of 36: the last star's centre is at -33
            // and the first at -177, so index 0 is the leftmost star.
            var x = -18f - half - (ReviewTunables.StarSlots - 1 - k) * (ReviewTunables.StarSize + 6f);
            var slot = Kit.Icon(card, "Star Slot " + (k + 1), IconKind.Star, theme.Palette.PaperShade, ReviewTunables.StarSize);
            // centred on its own origin: a star put back at its slot's local zero sits on the slot
            slot.RectTransform.Place(new Vector2(1f, 1f), new Vector2(x, -14f - half), new Vector2(ReviewTunables.StarSize, ReviewTunables.StarSize), new Vector2(0.5f, 0.5f));
            // The gold star is a child of its grey slot, so the slot stays visible as an empty
            // place while the star is hidden or away.
            var star = Kit.Icon(slot, "Star", IconKind.Star, theme.Palette.Gold, ReviewTunables.StarSize);
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ReviewTunables.StarSize, ReviewTunables.StarSize));
            pops[k] = star.SceneObject.AddComponent<ClipPlayer>();
            pops[k].AddClip(pop);
            stars[k] = star.SceneObject;
            star.SceneObject.SetActive(false);
        }

        var player = card.SceneObject.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(ShownClip(group, card));
        player.AddClip(SettleClip(UIReviewPanel.HideClip, ReviewTunables.SettleSeconds, card));
        // Ends in the same state as the hide clip but within 0.02 s, for putting a card at rest
        // without a visible fade.
        player.AddClip(SettleClip(UIReviewPanel.HiddenClip, 0.02f, card));

        var panel = card.SceneObject.AddComponent<UIReviewPanel>();
        panel.nameText = name;
        panel.reviewText = review;
        panel.avatarImage = avatar;
        panel.starsGOs = stars;
        panel.starsAnimations = pops;
        panel.animation = player;
        card.SceneObject.SetActive(false);
        return panel;
    }

    // slides in from the right, fading in, with the gold outline of the review being written
    private static Clip ShownClip(CanvasGroup group, RoundedBox card)
    {
        var seconds = ReviewTunables.ShownSeconds;
        var clip = new Clip(UIReviewPanel.ShownClip, seconds);
        // Only x has a curve: the card comes from 760, passes its place by 12 at 0.245 s, and
        // rests at 0, the x it was placed at.
        clip.AnimatePosition("", Curve.Smooth((0f, 760f), (seconds * 0.7f, -12f), (seconds, 0f)), null, null);
        // Full opacity comes at 60% of the clip, 0.21 s, before the slide has ended.
        clip.Animate("", (_, a) => group.Alpha = a, Curve.Linear(0f, 0f, seconds * 0.6f, 1f));
        clip.Animate("", (_, w) => card.OutlineWidth = w, Curve.Constant(0f, seconds, 4f));
        return clip;
    }

    // the outline fades as the review settles among the others
    private static Clip SettleClip(string name, float seconds, RoundedBox card)
    {
        var clip = new Clip(name, seconds);
        clip.Animate("", (_, w) => card.OutlineWidth = w, Curve.Linear(0f, 4f, seconds, 0f));
        // Position and alpha are held at their resting values, so a card whose entrance was cut
        // short still ends in place and opaque.
        clip.AnimatePosition("", Curve.Constant(0f, seconds, 0f), null, null);
        clip.Animate("", (_, a) => card.SceneObject.GetComponent<CanvasGroup>()!.Alpha = a, Curve.Constant(0f, seconds, 1f));
        return clip;
    }
}
