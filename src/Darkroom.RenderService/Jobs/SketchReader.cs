using SkiaSharp;

namespace Darkroom.RenderService.Jobs;

/// <summary>
/// Turns an uploaded file, as a store outside this process keeps it, into the sketch its job runs on, exactly
/// as the front end read it; throws when the file cannot be read.
/// </summary>
public delegate SKBitmap SketchReader(byte[] file);
