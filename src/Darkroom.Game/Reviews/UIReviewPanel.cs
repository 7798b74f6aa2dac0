using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Reviews;

/// <summary>
/// One review panel: avatar, name, the review typed out three frames a letter, then its stars popping in one
/// after another. Its stars join the manager's flight list as soon as the review starts.
/// </summary>
public sealed class UIReviewPanel : Component
{
    public const string ShownClip = "ReviewShown";
    public const string HideClip = "HideReview";
    public const string HiddenClip = "ReviewHidden";

    public ReviewsManager? reviewsManager;
    public Label? nameText;
    public Label? reviewText;
    public Image? avatarImage;

    /// <summary>Number of stars of the current review.</summary>
    public int starsCount;

    /// <summary>The panel's star objects, in order.</summary>
    public SceneObject[] starsGOs = [];

    /// <summary>One per star, played with its default clip when the star is shown.</summary>
    public ClipPlayer[] starsAnimations = [];

    /// <summary>The panel's own clips <see cref="ShownClip"/>, <see cref="HideClip"/> and <see cref="HiddenClip"/>.</summary>
    public ClipPlayer? animation;

    /// <summary>The part of the review typed so far.</summary>
    public string currentText = "";

    /// <summary>True while the panel's review is running.</summary>
    public bool IsAnimating;

    /// <summary>Shows one review: avatar, name, the text typed out, then the stars; <see cref="IsAnimating"/> until it has settled.</summary>
    public IEnumerator ShowReview(ReviewsManager manager, TextureSurface? avatar, string name, string review, int stars)
    {
        reviewsManager = manager;
        animation?.Play(ShownClip);
        IsAnimating = true;
        SceneObject.SetActive(true);
        foreach (var star in starsGOs) star.SetActive(false);

        for (var k = stars - 1; k >= 0; k--)
        {
            var star = starsGOs[k].Transform;
            star.LocalPosition = Vector3.Zero;
            star.LocalRotation = Quaternion.Identity;
            star.LocalScale = Vector3.One;
            manager.FlightStars_Trs.Insert(0, star);
        }

        starsCount = stars;
        if (avatarImage != null) avatarImage.Texture = avatar;
        if (nameText != null) nameText.Text = name;
        currentText = "";
        if (reviewText != null) reviewText.Text = "";
        yield return Wait.Seconds(0.2f);

        for (var n = 0; n <= review.Length; n++)
        {
            currentText = review[..n];
            if (reviewText != null) reviewText.Text = currentText;
            yield return Wait.Frames(3);
        }
        yield return Wait.Seconds(0.1f);

        for (var k = 0; k < stars; k++)
        {
            starsGOs[k].SetActive(true);
            if (k < starsAnimations.Length) starsAnimations[k].Play();
            yield return Wait.Seconds(0.2f);
        }

        animation?.Play(HideClip);
        yield return Wait.Frame;
        yield return Wait.While(() => animation is { IsPlaying: true });
        IsAnimating = false;
    }

    /// <summary>Ends the review where it is: its settled look at once and all its stars shown.</summary>
    public void Skip()
    {
        animation?.Play(HiddenClip);
        for (var k = 0; k < starsCount && k < starsGOs.Length; k++) starsGOs[k].SetActive(true);
        IsAnimating = false;
    }
}
