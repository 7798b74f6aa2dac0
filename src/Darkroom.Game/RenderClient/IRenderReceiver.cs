using Darkroom.Engine.Rendering;

namespace Darkroom.Game.RenderClient;

/// <summary>Where the render client hands its results and failures; every picture comes decoded, once, in its file's size.</summary>
public interface IRenderReceiver
{
    /// <summary>The exchange failed: no answer, an error, or a reply that is no picture.</summary>
    void BadConnection();

    /// <summary>The exchange failed for the reason given; receivers that show no reason hear <see cref="BadConnection()"/>.</summary>
    void BadConnection(RenderFailure failure) => BadConnection();

    /// <summary>Plain development: the one picture.</summary>
    void ReceiveAIRender(Texture picture);

    /// <summary>Noise development: the pictures from rough to final.</summary>
    void ReceiveAIRender(List<Texture> pictures);
}
