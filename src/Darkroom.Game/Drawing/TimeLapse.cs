using System.Collections;
using System.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Storage;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The time-lapse of a picture, an animated PNG of about six seconds: the strokes appear as they were drawn
/// (at most <see cref="StrokeSeconds"/>), then the picture fades in over the sketch and stays. Frames are drawn
/// by a <see cref="StrokeReplay"/> on the main thread a few at a time, within <see cref="FrameBudget"/> per
/// game frame; their encoding, the fade and the file run on the thread pool, so the game stays responsive.
/// </summary>
public static class TimeLapse
{
    public const int FramesPerSecond = 15;
    public const float StrokeSeconds = 4f;
    public const float PauseSeconds = 0.3f;
    public const float FadeSeconds = 1.2f;
    public const int FadeFrames = 8;
    public const float EndSeconds = 1f;

    /// <summary>Main-thread time spent drawing frames in one game frame.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// A routine that makes the time-lapse of <paramref name="recording"/> developing into <paramref name="picture"/>
    /// with <paramref name="replay"/> and writes it to <paramref name="path"/> (never over an existing file).
    /// <paramref name="progress"/> hears 0 … 1; <paramref name="done"/> hears null, or why it failed.
    /// </summary>
    public static IEnumerator Make(StrokeReplay replay, StrokeRecording recording, Texture picture, string path, Action<float> progress, Action<string?> done)
    {
        replay.Play(recording);
        var output = replay.Output ?? throw new InvalidOperationException("The replay has no picture");
        var (width, height) = (output.Width, output.Height);
        var frameSeconds = 1f / FramesPerSecond;
        var strokeSeconds = Math.Clamp(replay.Length, frameSeconds, StrokeSeconds);
        var strokeFrames = Math.Max(1, (int)MathF.Ceiling(strokeSeconds * FramesPerSecond));
        var encoded = new List<Task<AnimatedPngFrame>>(strokeFrames + FadeFrames + 1);
        var previous = Grab(output);
        encoded.Add(Task.Run(() => Encode(previous, null, width, height, frameSeconds)));
        var clock = Stopwatch.StartNew();
        for (var k = 1; k <= strokeFrames; k++)
        {
            replay.SeekTo(replay.Length * k / strokeFrames);
            var current = Grab(output);
            var before = previous;
            var last = k == strokeFrames;
            encoded.Add(Task.Run(() => Encode(current, before, width, height, last ? PauseSeconds : frameSeconds)));
            previous = current;
            if (clock.Elapsed < FrameBudget) continue;
            progress(0.6f * k / strokeFrames);
            yield return null;
            clock.Restart();
        }
        replay.Skip();
        var sketch = previous;
        var developed = Fit(picture, width, height);
        for (var f = 1; f <= FadeFrames; f++)
        {
            var t = (float)f / FadeFrames;
            var delay = f == FadeFrames ? EndSeconds : FadeSeconds / FadeFrames;
            encoded.Add(Task.Run(() => Encode(Blend(sketch, developed, t, width * height), null, width, height, delay)));
        }
        var all = Task.WhenAll(encoded);
        while (!all.IsCompleted)
        {
            progress(0.6f + 0.35f * encoded.Count(e => e.IsCompleted) / encoded.Count);
            yield return null;
        }
        var write = all.IsCompletedSuccessfully ? Task.Run(() => Write(path, width, height, all.Result)) : Task.FromResult<string?>(all.Exception?.InnerException?.Message ?? "the frames could not be made");
        while (!write.IsCompleted) yield return null;
        progress(1f);
        done(write.IsCompletedSuccessfully ? write.Result : write.Exception?.InnerException?.Message ?? "the file could not be written");
    }

    // one frame: the part that changed since the frame before (all of the first); an empty file when nothing did
    private static AnimatedPngFrame Encode(Color32[] current, Color32[]? before, int width, int height, float delay)
    {
        var changed = before == null ? new RectInt(0, 0, width, height) : Changed(current, before, width, height);
        if (changed.Width <= 0 || changed.Height <= 0) return new AnimatedPngFrame([], 0, 0, delay);
        var part = new Color32[changed.Width * changed.Height];
        for (var y = 0; y < changed.Height; y++)
            current.AsSpan((changed.Y + y) * width + changed.X, changed.Width).CopyTo(part.AsSpan(y * changed.Width, changed.Width));
        // rows run from the bottom in our pixels, from the top in the file
        var top = height - changed.Y - changed.Height;
        return new AnimatedPngFrame(ImageCodec.EncodeOpaquePng(part, changed.Width, changed.Height), changed.X, top, delay);
    }

    private static string? Write(string path, int width, int height, AnimatedPngFrame[] frames)
    {
        // a frame where nothing changed lends its time to the frame before it
        var kept = new List<AnimatedPngFrame>(frames.Length);
        foreach (var frame in frames)
        {
            if (frame.Png.Length == 0 && kept.Count > 0) kept[^1] = kept[^1] with { DelaySeconds = kept[^1].DelaySeconds + frame.DelaySeconds };
            else if (frame.Png.Length > 0) kept.Add(frame);
        }
        var bytes = AnimatedPng.Assemble(width, height, kept);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return AtomicFile.TryCreate(path, bytes) ? null : $"{Path.GetFileName(path)} is taken";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static RectInt Changed(Color32[] a, Color32[] b, int width, int height)
    {
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                if (a[row + x].Equals(b[row + x])) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        return maxX < 0 ? default : new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    private static Color32[] Grab(TextureSurface surface)
    {
        var pixels = new Color32[surface.Width * surface.Height];
        surface.Pixels.CopyTo(pixels);
        return pixels;
    }

    private static Color32[] Blend(Color32[] from, Color32[] to, float t, int count)
    {
        var blended = new Color32[count];
        var k = (int)MathF.Round(t * 256f);
        for (var i = 0; i < count; i++)
        {
            var a = from[i];
            var b = to[i];
            blended[i] = new Color32((byte)(a.R + ((b.R - a.R) * k >> 8)), (byte)(a.G + ((b.G - a.G) * k >> 8)), (byte)(a.B + ((b.B - a.B) * k >> 8)), 255);
        }
        return blended;
    }

    // the picture at the time-lapse's size, sampled where it differs
    private static Color32[] Fit(Texture picture, int width, int height)
    {
        var pixels = new Color32[width * height];
        if (picture.Width == width && picture.Height == height)
        {
            picture.Pixels.CopyTo(pixels);
            return pixels;
        }
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = (Color32)picture.Sample((x + 0.5f) / width, (y + 0.5f) / height);
        return pixels;
    }
}
