namespace Darkroom.TestSupport;

/// <summary>The tests' one wait for work that is not driven by frames alone (the thread pool, a loopback service).</summary>
public static class Frames
{
    /// <summary>
    /// Runs <paramref name="frame"/> until <paramref name="condition"/> holds (tested before each frame), leaving
    /// the thread pool a millisecond of real time every <paramref name="framesPerPause"/> frames; false if
    /// <paramref name="maxFrames"/> ran out first.
    /// </summary>
    public static bool RunUntil(Func<bool> condition, Action frame, int maxFrames = 3000, int framesPerPause = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerPause, 1);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            frame();
            if (i % framesPerPause == framesPerPause - 1) Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>
    /// Runs <paramref name="frame"/> until <paramref name="condition"/> holds (tested before each frame), leaving the
    /// thread pool a millisecond after each frame, for at most <paramref name="timeout"/> of real time; false if that
    /// ran out first. For work no number of frames hurries (a start-up on the thread pool), which a machine busy
    /// with tests side by side may finish late.
    /// </summary>
    public static bool RunUntil(Func<bool> condition, Action frame, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            frame();
            Thread.Sleep(1);
        }

        return condition();
    }
}
