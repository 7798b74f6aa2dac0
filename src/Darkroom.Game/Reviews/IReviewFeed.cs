using System.Collections;

namespace Darkroom.Game.Reviews;

/// <summary>What the drawing screen asks of the review feed after a development.</summary>
public interface IReviewFeed
{
    /// <summary>Prepares the feed for a new picture.</summary>
    void Initialization();

    /// <summary>Shows the three reviews with these star counts; ends when the last one is shown.</summary>
    IEnumerator StartReviewsCoroutine(int[] stars);

    /// <summary>Sends the stars still shown to the coin counter; ends when they have landed.</summary>
    IEnumerator StarsFlightCoroutine();
}
