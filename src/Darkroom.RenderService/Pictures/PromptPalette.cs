using System.Security.Cryptography;
using System.Text;

namespace Darkroom.RenderService.Pictures;

/// <summary>
/// The colours and scene a prompt asks for: fill colours in the order the prompt names things (a colour
/// word colours the thing after it), the scene behind them, and whether it has water or ground.
/// </summary>
public sealed class PromptPalette
{
    private PromptPalette(IReadOnlyList<Rgb> fills, IReadOnlyList<NamedColour> named, Backdrop scene, bool water, bool ground, uint hash)
    {
        Fills = fills;
        Named = named;
        Scene = scene;
        Water = water;
        Ground = ground;
        Hash = hash;
    }

    /// <summary>At least four fill colours, the ones the prompt names first.</summary>
    public IReadOnlyList<Rgb> Fills { get; }

    /// <summary>The colours the prompt named, in its order, with where the thing usually sits; they begin <see cref="Fills"/>.</summary>
    public IReadOnlyList<NamedColour> Named { get; }

    /// <summary>The scene behind the shapes.</summary>
    public Backdrop Scene { get; }

    /// <summary>The scene has a water line.</summary>
    public bool Water { get; }

    /// <summary>The scene has ground under it.</summary>
    public bool Ground { get; }

    /// <summary>A stable hash of the prompt, for choices the words leave open.</summary>
    public uint Hash { get; }

    /// <summary>Reads the prompt's words.</summary>
    public static PromptPalette From(string prompt)
    {
        var hash = BitConverter.ToUInt32(SHA256.HashData(Encoding.UTF8.GetBytes(prompt)), 0);
        var words = Words(prompt);
        var named = new List<NamedColour>();
        var scene = Backdrop.Plain;
        bool water = false, ground = false;
        Rgb? pendingColour = null;
        var pendingShade = 0f;

        foreach (var word in words)
        {
            if (ColourWords.Scenes.TryGetValue(word, out var wordScene))
            {
                if (wordScene > scene) scene = wordScene;
                water |= wordScene is Backdrop.Sea;
                ground |= wordScene is Backdrop.Meadow or Backdrop.Desert or Backdrop.Snow;
            }
            if (ColourWords.Shades.TryGetValue(word, out var shade))
            {
                pendingShade += shade;
                continue;
            }
            var isThing = ColourWords.Things.TryGetValue(word, out var thingHex);
            if (ColourWords.Colours.TryGetValue(word, out var colourHex) && !(isThing && pendingColour is null && IsNounUse(word, words)))
            {
                if (pendingColour is { } earlier) named.Add(new NamedColour(earlier, ThingPlace.Body));
                pendingColour = Rgb.Hex(colourHex).Shifted(pendingShade);
                pendingShade = 0;
                continue;
            }
            if (isThing)
            {
                named.Add(new NamedColour(pendingColour ?? Rgb.Hex(thingHex!).Shifted(pendingShade), PlaceOf(word)));
                pendingColour = null;
                pendingShade = 0;
            }
        }
        if (pendingColour is { } last) named.Add(new NamedColour(last, ThingPlace.Body));
        return new PromptPalette(Complete(named.Select(n => n.Colour).ToList(), hash), named, scene, water, ground, hash);
    }

    private static ThingPlace PlaceOf(string thing) => thing switch
    {
        "sun" or "moon" or "star" or "cloud" or "balloon" or "kite" or "bird" or "plane" or "rainbow" => ThingPlace.Sky,
        "door" or "window" or "nose" or "eye" or "button" or "carrot" or "cherry" or "heart" or "hat" or "crown"
            or "ball" or "cup" or "egg" or "bone" or "shoe" or "lamp" or "leaf" or "mouse" or "bee" or "ladybug" => ThingPlace.Small,
        _ => ThingPlace.Body,
    };

    // "orange" names a fruit when it ends the prompt or comes before a joining word; otherwise it is a colour.
    private static bool IsNounUse(string word, List<string> words)
    {
        var at = words.LastIndexOf(word);
        return at == words.Count - 1 || words[at + 1] is "and" or "with" or "on" or "in" or "under" or "at";
    }

    private static List<string> Words(string prompt)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        foreach (var c in prompt.ToLowerInvariant() + " ")
        {
            if (char.IsLetter(c)) current.Append(c);
            else if (current.Length > 0)
            {
                words.Add(Singular(current.ToString()));
                current.Clear();
            }
        }
        return words;
    }

    private static string Singular(string word)
    {
        if (Known(word)) return word;
        if (word.EndsWith("ies", StringComparison.Ordinal) && Known(word[..^3] + "y")) return word[..^3] + "y";
        if (word.EndsWith("es", StringComparison.Ordinal) && Known(word[..^2])) return word[..^2];
        if (word.EndsWith('s') && Known(word[..^1])) return word[..^1];
        return word;
    }

    private static bool Known(string word) =>
        ColourWords.Things.ContainsKey(word) || ColourWords.Colours.ContainsKey(word)
        || ColourWords.Scenes.ContainsKey(word) || ColourWords.Shades.ContainsKey(word);

    // Fewer than four named colours are filled out with neighbours on the colour wheel of the first,
    // or, when the prompt names none, with a scheme whose hue comes from the prompt's hash.
    private static List<Rgb> Complete(List<Rgb> fills, uint hash)
    {
        var seedHue = hash % 360;
        if (fills.Count == 0) fills.Add(Rgb.FromHsl(seedHue, 0.68f, 0.6f));
        var first = fills[0].ToHsl();
        var saturation = Math.Max(first.Saturation, 0.45f);
        float[] hueSteps = [160, 35, -40, 70, -90];
        var k = 0;
        while (fills.Count < 4)
        {
            var lightness = Math.Clamp(first.Lightness + (k % 2 == 0 ? 0.08f : -0.06f), 0.45f, 0.75f);
            fills.Add(Rgb.FromHsl(first.Hue + hueSteps[k % hueSteps.Length], saturation * 0.9f, lightness));
            k++;
        }
        return fills;
    }
}

/// <summary>Where a named thing usually is in a drawing, which decides the shape it colours.</summary>
public enum ThingPlace
{
    /// <summary>The main things, matched to the shapes by falling area.</summary>
    Body,

    /// <summary>A part or a small thing (a door, a nose), matched to the smallest shapes.</summary>
    Small,

    /// <summary>Something in the sky (the sun, a kite), matched to the highest shape.</summary>
    Sky,
}

/// <summary>A colour the prompt named and where its thing usually sits.</summary>
public readonly record struct NamedColour(Rgb Colour, ThingPlace Place);
