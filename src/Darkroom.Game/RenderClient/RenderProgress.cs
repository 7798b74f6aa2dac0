namespace Darkroom.Game.RenderClient;

/// <summary>How far a job is on the service: waiting or running, the share done (0–1) and the place in the queue where the back end says.</summary>
public readonly record struct RenderProgress(bool Running, float? Done, int? QueuePosition)
{
    /// <summary>"3rd in the queue", "42 %", or empty when the service says nothing about it.</summary>
    public string Line => Done is { } done ? $"{(int)MathF.Round(done * 100)} %"
        : QueuePosition is { } place ? $"{Ordinal(place)} in the queue"
        : "";

    private static string Ordinal(int n)
    {
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n + suffix;
    }
}
