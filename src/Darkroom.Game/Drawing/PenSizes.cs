using Darkroom.Engine.Storage;

namespace Darkroom.Game.Drawing;

/// <summary>What each <see cref="PenSize"/> does to a tool's width, and the size the player chose last, kept in settings.</summary>
public static class PenSizes
{
    /// <summary>Settings key of the chosen size (0 fine, 1 medium, 2 bold).</summary>
    public const string SettingsKey = "PenSize";

    /// <summary>The size a new player draws with: the width the pen has always had.</summary>
    public const PenSize Default = PenSize.Medium;

    /// <summary>All sizes, finest first.</summary>
    public static readonly PenSize[] All = [PenSize.Fine, PenSize.Medium, PenSize.Bold];

    /// <summary>The factor on a tool's own width.</summary>
    public static float Factor(PenSize size) => size switch
    {
        PenSize.Fine => 0.5f,
        PenSize.Bold => 2f,
        _ => 1f,
    };

    /// <summary>The label shown for a size.</summary>
    public static string Label(PenSize size) => size switch
    {
        PenSize.Fine => "Fine",
        PenSize.Bold => "Bold",
        _ => "Medium",
    };

    /// <summary>The stored size; an unknown number in the file reads as the default.</summary>
    public static PenSize Stored()
    {
        var value = SettingsStore.Current.GetInt(SettingsKey, (int)Default);
        return Enum.IsDefined((PenSize)value) ? (PenSize)value : Default;
    }

    /// <summary>Keeps <paramref name="size"/> as the player's choice.</summary>
    public static void Store(PenSize size) => SettingsStore.Current.SetInt(SettingsKey, (int)size);
}
