namespace Darkroom.Engine.Scene;

/// <summary>The 32 object layers and their names; cameras cull and ray casts filter by layer.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] names = CreateDefaultNames();

    private static string?[] CreateDefaultNames()
    {
        var n = new string?[32];
        n[Default] = "Default";
        n[1] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[4] = "Water";
        n[UI] = "UI";
        return n;
    }

    /// <summary>Names a layer; a game defines its own layers once at start-up.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "a layer is 0 … 31");
        names[layer] = name;
    }

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>The name of a layer, or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? names[layer] ?? "" : "";
}
