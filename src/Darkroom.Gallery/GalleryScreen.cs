using System.Collections;

namespace Darkroom.Gallery;

/// <summary>
/// One screen of the gallery: the configuration and stored settings a fresh player needs for it, and the
/// task that brings a freshly started game there, through the game's own operations.
/// </summary>
/// <param name="Name">The file name and the value of <c>--gallery-screen</c>.</param>
/// <param name="Title">What the gallery page says under the picture.</param>
/// <param name="TimeLimitSeconds">How long the screen may take to come up before the run gives up, in real seconds.</param>
public sealed record GalleryScreen(
    string Name,
    string Title,
    IReadOnlyList<KeyValuePair<string, string>> Config,
    IReadOnlyDictionary<string, int> Settings,
    Func<GalleryDirector, IEnumerator> Show,
    float TimeLimitSeconds = GalleryDirector.TimeLimitSeconds);
