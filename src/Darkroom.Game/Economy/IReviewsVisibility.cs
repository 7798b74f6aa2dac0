namespace Darkroom.Game.Economy;

/// <summary>
/// What the more-tokens popup needs of the drawing flow: whether the review feed is shown. The drawing flow
/// implements it; the popup treats a missing or destroyed one as no drawing flow at all.
/// </summary>
public interface IReviewsVisibility
{
    /// <summary>The active state of the review feed.</summary>
    bool IsReviewsShowed { get; set; }
}
