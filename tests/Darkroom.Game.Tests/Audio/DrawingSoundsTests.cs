/*
 * Draws a stroke, undoes it and finishes the drawing on a test sheet, then checks which sounds
 * reached the audio output. The Recorder takes the place of the runtime's output before the sheet
 * starts, and its notes are compared with the names of GameAudio's clips.
 */
using System.Numerics;
using Darkroom.Engine.Audio;
using Darkroom.Game.Audio;
using Darkroom.Game.Tests.Drawing;
using Xunit;

namespace Darkroom.Game.Tests.Audio;

public sealed class DrawingSoundsTests
{
    private sealed class Recorder : IAudioOutput
    {
        public List<string> Heard { get; } = [];

        public bool IsAvailable => true;

        /// <summary>
        /// Repeats are kept, which lets the test count how often the pen clip was renewed during
        /// the stroke.
        /// </summary>
        public void Play(SoundClip clip, float volume) => Heard.Add(clip.Name);
    }

    [Fact]
    public void A_stroke_scratches_an_undo_takes_it_back_and_done_clicks_the_shutter()
    {
        using var sheet = new Sheet();
        var recorder = new Recorder();
        sheet.Host.Runtime.Audio.Output = recorder;
        sheet.Start();

        sheet.Stroke(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), frames: 20);
        var scratches = recorder.Heard.Count(n => n == GameAudio.Clip(GameSound.Pen).Name);
        // renewed while the stroke grows, but not once a frame
        Assert.InRange(scratches, 2, 12);

        sheet.Drawing.Undo();
        sheet.Drawing.FinishDrawing();
        sheet.Host.RunFrames(2);

        Assert.Contains(GameAudio.Clip(GameSound.Undo).Name, recorder.Heard);
        Assert.Contains(GameAudio.Clip(GameSound.Shutter).Name, recorder.Heard);
    }
}
