using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Noise;

/// <summary>A procedural texture generator: fills its grid and turns it into a texture.</summary>
public interface INoiseable
{
    void CreateNoise();

    Texture ToTexture(FilterMode _filterMode);
}
