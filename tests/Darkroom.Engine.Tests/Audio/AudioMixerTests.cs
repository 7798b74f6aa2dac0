/*
 * Checks which plays an AudioMixer lets through and at what volume, by giving it a recording
 * output instead of a sound device. The mixer's own count and the recorded clip names and volumes
 * are then compared with what was asked. One test goes the longer way, from a tap in a headless
 * host through a button to the mixer, and the last one looks at the samples the synthesiser makes.
 */
using System.Numerics;
using Darkroom.Engine.Audio;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Xunit;

namespace Darkroom.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private sealed class RecordingOutput(bool available) : IAudioOutput
    {
        public List<(string Clip, float Volume)> Played { get; } = [];

        public bool IsAvailable => available;

        public void Play(SoundClip clip, float volume) => Played.Add((clip.Name, volume));
    }

    /// <summary>
    /// The tests look only at this clip's name and at whether it arrives, so no tone is mixed into
    /// its buffer of 0.05 s.
    /// </summary>
    private static readonly SoundClip Beep = Synth.ToClip("beep", Synth.Buffer(0.05f));

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void A_play_is_heard_only_unmuted_on_an_available_output(bool muted, bool available, int heard)
    {
        var output = new RecordingOutput(available);
        var mixer = new AudioMixer { Output = output, Muted = muted };
        // The volume asked is above full on purpose: in the one row that is heard, 3 must reach
        // the output as 1.
        mixer.Play(Beep, volume: 3f);
        Assert.Equal(heard, output.Played.Count);
        Assert.Equal(heard, mixer.HeardCount);
        if (heard == 1) Assert.Equal(1f, output.Played[0].Volume);
    }

    /// <summary>
    /// Each row gives the mixer's level, the volume asked and the volume heard. 0.5 × 0.8 gives
    /// 0.4, while a level of 2 counts as 1 before the product, so 0.5 stays 0.5. A level that is
    /// not a number also counts as full, and -1 marks the row where nothing may be played.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(1f, 0.8f, 0.8f)]
    [InlineData(2f, 0.5f, 0.5f)]
    [InlineData(float.NaN, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -1f)]
    public void The_effects_volume_scales_every_play_and_at_zero_nothing_is_played(float level, float volume, float heard)
    {
        var output = new RecordingOutput(true);
        var mixer = new AudioMixer { Output = output, Volume = level };
        mixer.Play(Beep, volume);
        if (heard < 0f) Assert.Empty(output.Played);
        else Assert.Equal(heard, Assert.Single(output.Played).Volume, 4);
    }

    [Fact]
    public void Without_any_output_a_play_is_silent_and_no_error()
    {
        var mixer = new AudioMixer();
        mixer.Play(Beep);
        mixer.Play(null);
        Assert.Equal(0, mixer.HeardCount);
    }

    [Fact]
    public void A_sound_asked_again_within_its_interval_is_skipped()
    {
        var output = new RecordingOutput(true);
        var mixer = new AudioMixer { Output = output };
        // The interval runs from the last play that was heard: 0 plays, 0.05 and 0.09 are skipped,
        // 0.1 plays because the interval is just over, 0.15 is skipped and 0.25 plays. If skipped
        // plays restarted the interval, fewer than three would be heard.
        foreach (var now in new[] { 0f, 0.05f, 0.09f, 0.1f, 0.15f, 0.25f }) mixer.Play(Beep, minInterval: 0.1f, now: now);
        Assert.Equal(3, output.Played.Count);
    }

    [Fact]
    public void Toggling_mute_announces_the_new_state()
    {
        var mixer = new AudioMixer();
        var seen = new List<bool>();
        mixer.MuteToggled += seen.Add;
        mixer.ToggleMute();
        mixer.ToggleMute();
        Assert.Equal([true, false], seen);
        Assert.False(mixer.Muted);
    }

    [Fact]
    public void A_clicked_button_plays_the_click_and_a_disabled_one_does_not()
    {
        using var host = HeadlessHost.Create();
        var output = new RecordingOutput(true);
        host.Runtime.Audio.Output = output;
        host.Runtime.Audio.ButtonClick = Beep;
        var canvas = Ui.ScreenCanvas();
        var button = Ui.Button(canvas, "Button", "Press");
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200f, 100f);
        host.RunFrames(1);

        // Both taps hit the same point, so Interactable is the only thing that differs between
        // them and the single beep must come from the first.
        host.Pointer.Tap(new Vector2(360f, 640f));
        button.Interactable = false;
        host.Pointer.Tap(new Vector2(360f, 640f));

        Assert.Equal(["beep"], output.Played.Select(p => p.Clip));
    }

    [Fact]
    public void A_synthesised_clip_peaks_where_asked_and_fades_to_silence()
    {
        var mix = Synth.Buffer(0.2f);
        Synth.Tone(mix, 0f, 0.2f, 880f, 440f, 1f);
        Synth.Noise(mix, 0.05f, 0.1f, 2000f, 0.5f, seed: 1);
        var clip = Synth.ToClip("test", mix, peak: 0.5f);
        // Samples are widened to int first because Math.Abs throws on the smallest short. With a
        // peak of 0.5 the loudest sample must lie between 16055 and 16384.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(0.49f * short.MaxValue), (int)(0.5f * short.MaxValue) + 1);
        Assert.True(clip.Samples[^1] == 0 && Math.Abs((int)clip.Samples[^10]) < 200, "the clip ends on a click");
        Assert.Equal(0.2f, clip.Duration, 2);
    }
}
