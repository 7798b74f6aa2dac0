namespace Darkroom.Game.Effects;

/// <summary>Where the development's effects report the end of their steps: the roller's pass and the sticker's peel.</summary>
public interface IDevelopmentSteps
{
    /// <summary>The runtime phase that names the development while it runs.</summary>
    public const string DevelopmentPhase = "Development";

    /// <summary>The roller's pass over the paper has ended.</summary>
    void OnTexturePaintFinished();

    /// <summary>The sticker is peeled off: the development has ended.</summary>
    void OnPhotoDevelopmentFinished();
}
