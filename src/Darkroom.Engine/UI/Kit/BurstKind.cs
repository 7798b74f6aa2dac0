namespace Darkroom.Engine.UI.Kit;

/// <summary>What a reward burst throws: coins, stars or confetti.</summary>
public enum BurstKind
{
    Coins,
    Stars,
    Confetti,
}
