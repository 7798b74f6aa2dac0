using SkiaSharp;

namespace Darkroom.RenderService.Jobs;

/// <summary>One decoded sketch with its prompt and sampler step count (1 … 50).</summary>
public sealed record SketchInput(SKBitmap Sketch, string Prompt, int Steps);
