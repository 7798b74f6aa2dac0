namespace Darkroom.Game.Tutorials;

/// <summary>What the tutorials change on the hub: whether the books may scroll while a hint points at one.</summary>
public interface ITutorialHub
{
    /// <summary>True while the books may not scroll.</summary>
    bool BlockBookScrolling { get; set; }
}
