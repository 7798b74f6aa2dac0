using Darkroom.Engine.Rendering;
using Darkroom.Game.Effects;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Session;

/// <summary>
/// The journey of one sketch: drawing → sending → developing → (puzzle) → reviews → stored, or failed and sent
/// again. It owns the sketch, its JPEG file (encoded once, for the render service and for the slot), its
/// negative and noise picture, and the received pictures (decoded once, scaled to the paper). The render
/// client, the roller and the sticker report to it; the drawing screen listens to its events and shows each
/// step. A plain class: a test drives it without a scene.
/// </summary>
public sealed class DrawingSession : IRenderReceiver, IDevelopmentSteps
{
    /// <summary>Side of the paper's pictures, in pixels; a received picture of another size is scaled to it.</summary>
    public const int PaperPixels = 512;

    /// <summary>JPEG quality of the sketch sent and stored, and of the stored render.</summary>
    public const int JpegQuality = 75;

    private Texture? sketch;
    private byte[]? sketchFile;
    private readonly List<Texture> received = new();

    /// <summary>Where the sketch is now.</summary>
    public DrawingStage Stage { get; private set; }

    /// <summary>The prompt sent with the sketch.</summary>
    public string Prompt { get; private set; } = "";

    /// <summary>The captured sketch; a new one drops the file of the old.</summary>
    public Texture? Sketch
    {
        get => sketch;
        set
        {
            if (ReferenceEquals(sketch, value)) return;
            sketch = value;
            sketchFile = null;
        }
    }

    /// <summary>The hard negative of the sketch.</summary>
    public Texture? Negative { get; set; }

    /// <summary>The noise picture with the sketch's ink on it (noise development).</summary>
    public Texture? NoisePicture { get; set; }

    /// <summary>The picture the paper ends on: the received one (plain), or the paper's copy of the last one (noise).</summary>
    public Texture? Render { get; set; }

    /// <summary>The received pictures in the order they came, each decoded once and scaled to the paper.</summary>
    public IReadOnlyList<Texture> Received => received;

    /// <summary>True once the render is on the paper (plain: when it arrived; noise: when its cross-fades began).</summary>
    public bool RenderReceived { get; set; }

    /// <summary>True between the end of a roller pass and the start of the next.</summary>
    public bool PassFinished { get; set; }

    /// <summary>True once the paper's brightening after the pass to the noise picture has ended.</summary>
    public bool NoiseBrightened { get; set; }

    /// <summary>The sketch as the JPEG file sent to the service and stored in the slot; encoded on first use, then kept.</summary>
    public byte[] SketchFile => sketchFile ??= Sketch?.EncodeToJpg(JpegQuality) ?? [];

    /// <summary>Raised whenever <see cref="Stage"/> changes, with the new stage.</summary>
    public event Action<DrawingStage>? StageChanged;

    /// <summary>The render exchange failed.</summary>
    public event Action? Failed;

    /// <summary>Plain development: the one picture arrived (decoded and on paper size).</summary>
    public event Action<Texture>? PictureReceived;

    /// <summary>Noise development: the pictures arrived, rough to final (decoded and on paper size).</summary>
    public event Action<IReadOnlyList<Texture>>? PicturesReceived;

    /// <summary>A roller pass over the paper has ended.</summary>
    public event Action? PassEnded;

    /// <summary>The sticker is peeled: the development has ended.</summary>
    public event Action? Developed;

    /// <summary>A new sheet for <paramref name="prompt"/>: the flags of the last development are cleared.</summary>
    public void Begin(string prompt)
    {
        Prompt = prompt ?? "";
        ClearDevelopment();
        MoveTo(DrawingStage.Drawing);
    }

    /// <summary>The sketch is captured and goes to the service with <paramref name="prompt"/>; its file is encoded now, once.</summary>
    public void Send(Texture capturedSketch, string prompt)
    {
        ArgumentNullException.ThrowIfNull(capturedSketch);
        Sketch = capturedSketch;
        Prompt = prompt ?? "";
        ClearDevelopment();
        _ = SketchFile;
        MoveTo(DrawingStage.Sending);
    }

    /// <summary>After a failure: the same sketch and file go out again; the development goes on from where it is.</summary>
    public void Retry()
    {
        RenderReceived = false;
        MoveTo(DrawingStage.Sending);
    }

    /// <summary>Why the last exchange failed; null until one has.</summary>
    public RenderFailure? LastFailure { get; private set; }

    /// <summary>The exchange cannot bring the picture, for no reason given.</summary>
    public void BadConnection() => BadConnection(new RenderFailure(RenderFailure.Internal));

    /// <summary>The exchange cannot bring the picture, for the reason given.</summary>
    public void BadConnection(RenderFailure failure)
    {
        LastFailure = failure;
        MoveTo(DrawingStage.Failed);
        Failed?.Invoke();
    }

    /// <summary>Plain development: the decoded picture, scaled to the paper in place.</summary>
    public void ReceiveAIRender(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        received.Clear();
        received.Add(ToPaper(picture));
        Render = picture;
        RenderReceived = true;
        MoveTo(DrawingStage.Developing);
        PictureReceived?.Invoke(picture);
    }

    /// <summary>Noise development: the decoded pictures, rough to final, each scaled to the paper in place.</summary>
    public void ReceiveAIRender(List<Texture> pictures)
    {
        TakePictures(pictures);
        PicturesReceived?.Invoke(received);
    }

    /// <summary>Noise development: keeps the decoded pictures, each scaled to the paper, without telling the screen.</summary>
    public void TakePictures(List<Texture> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        received.Clear();
        foreach (var picture in pictures) received.Add(ToPaper(picture));
        MoveTo(DrawingStage.Developing);
    }

    /// <summary>The roller's pass has ended.</summary>
    public void OnTexturePaintFinished() => PassEnded?.Invoke();

    /// <summary>The sticker is peeled.</summary>
    public void OnPhotoDevelopmentFinished() => Developed?.Invoke();

    /// <summary>The development has ended and the puzzle comes first.</summary>
    public void AwaitPuzzle() => MoveTo(DrawingStage.Puzzle);

    /// <summary>The reviews are shown (after the development, or after the solved puzzle).</summary>
    public void ShowReviews() => MoveTo(DrawingStage.Reviews);

    /// <summary>
    /// The slot's pair: the sketch's file as it was sent, and the render encoded once. Null, and the stage kept,
    /// while the sketch or the render is missing.
    /// </summary>
    public PicturesContainer? Store()
    {
        if (Sketch == null || Render == null) return null;
        var pair = new PicturesContainer { DrawingPicture_Safe = SketchFile, RenderedPicture_Safe = Render.EncodeToJpg(JpegQuality) };
        MoveTo(DrawingStage.Stored);
        return pair;
    }

    // another service may answer 768 × 768 or any other size: the paper shows it scaled to its own pixels
    private static Texture ToPaper(Texture picture)
    {
        if (picture.Width != PaperPixels || picture.Height != PaperPixels) picture.Resize(PaperPixels, PaperPixels);
        return picture;
    }

    private void ClearDevelopment()
    {
        PassFinished = false;
        NoiseBrightened = false;
        RenderReceived = false;
        received.Clear();
    }

    private void MoveTo(DrawingStage stage)
    {
        if (Stage == stage) return;
        Stage = stage;
        StageChanged?.Invoke(stage);
    }
}
