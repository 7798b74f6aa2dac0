using System.Globalization;

namespace Darkroom.Game.Economy;

/// <summary>How the coin and token counters write their numbers.</summary>
public static class CounterText
{
    /// <summary>Below 1000 the integer ("#,0"); from 1000 on thousands with one decimal at most and "K" (1500 is "1.5K").</summary>
    public static string LetterizeZeros(int num)
    {
        if (num < 1000) return num.ToString("#,0", CultureInfo.CurrentCulture);
        return (num / 1000.0).ToString("0.#", CultureInfo.CurrentCulture) + "K";
    }
}
