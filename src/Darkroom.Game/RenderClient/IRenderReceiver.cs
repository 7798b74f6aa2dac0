namespace Darkroom.Game.RenderClient;

/// <summary>Where the render client hands its results and failures.</summary>
public interface IRenderReceiver
{
    /// <summary>The exchange failed: no answer, an error, or a reply that is no picture.</summary>
    void BadConnection();

    /// <summary>Plain development: the one picture, as the encoded bytes received.</summary>
    void ReceiveAIRender(byte[] bytes);

    /// <summary>Noise development: the pictures from rough to final, as the encoded bytes received.</summary>
    void ReceiveAIRender(List<byte[]> images);
}
