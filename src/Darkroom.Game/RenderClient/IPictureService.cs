namespace Darkroom.Game.RenderClient;

/// <summary>What the host knows of the service that makes the pictures: its name for the player, and whether it answers.</summary>
public interface IPictureService
{
    /// <summary>"Built-in pictures", or the kind of server and its address ("ComfyUI at 127.0.0.1:8188").</summary>
    string Name { get; }

    /// <summary>True when drawings sent to <paramref name="serverAddress"/> (the configuration's ServerAddress) go to this service.</summary>
    bool Serves(string serverAddress);

    /// <summary>Asks the service whether it answers; off the main thread, never failing (a failure is an answer of false with the reason).</summary>
    Task<PictureServiceAnswer> CheckAsync(CancellationToken cancel);
}

/// <summary>Whether the picture service answers, and a short line saying so for the player.</summary>
public readonly record struct PictureServiceAnswer(bool Answers, string Line);
