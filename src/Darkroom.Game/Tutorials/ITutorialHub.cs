namespace Darkroom.Game.Tutorials;

/// <summary>What the tutorials read and change on the hub: the player's coins, and whether the books may scroll while a hint points at one.</summary>
public interface ITutorialHub
{
    /// <summary>True while the books may not scroll.</summary>
    bool BlockBookScrolling { get; set; }

    /// <summary>The coins the player holds now.</summary>
    int CoinsCount { get; }
}
