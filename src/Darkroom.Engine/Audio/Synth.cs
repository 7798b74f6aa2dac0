namespace Darkroom.Engine.Audio;

/// <summary>
/// Small building blocks for sounds made at start-up instead of shipped as files: tones with pitch sweeps,
/// filtered noise and envelopes, mixed into mono 16-bit clips.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A buffer of <paramref name="seconds"/> of silence to mix into.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Adds a sine sweeping from <paramref name="startHz"/> to <paramref name="endHz"/>, starting at <paramref name="at"/> seconds, with an attack-decay envelope.</summary>
    public static void Tone(float[] into, float at, float seconds, float startHz, float endHz, float gain, float attack = 0.004f)
    {
        var start = (int)(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && start + i < into.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = startHz + (endHz - startHz) * (i / (float)count);
            phase += 2 * Math.PI * hz / SampleRate;
            into[start + i] += (float)Math.Sin(phase) * gain * Envelope(t, seconds, attack);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass at <paramref name="cutoffHz"/>, with the same envelope; <paramref name="seed"/> keeps it the same every run.</summary>
    public static void Noise(float[] into, float at, float seconds, float cutoffHz, float gain, int seed, float attack = 0.002f)
    {
        var random = new Random(seed);
        var start = (int)(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        var alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        var low = 0f;
        for (var i = 0; i < count && start + i < into.Length; i++)
        {
            low += alpha * ((float)random.NextDouble() * 2f - 1f - low);
            into[start + i] += low * gain * Envelope(i / (float)SampleRate, seconds, attack);
        }
    }

    /// <summary>Turns a mix into a clip, scaled so its loudest sample reaches <paramref name="peak"/> of full scale.</summary>
    public static SoundClip ToClip(string name, float[] mix, float peak = 0.6f)
    {
        var max = 0f;
        foreach (var v in mix) max = Math.Max(max, Math.Abs(v));
        var scale = max > 0f ? peak / max : 0f;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)Math.Clamp(mix[i] * scale * short.MaxValue, short.MinValue, short.MaxValue);
        return new SoundClip(name, samples, SampleRate);
    }

    // a quick rise, then an exponential fall that reaches silence at the end, so no clip ends on a click
    private static float Envelope(float t, float length, float attack)
    {
        var rise = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        var fall = MathF.Exp(-5f * t / length) * Math.Max(0f, 1f - t / length);
        return rise * fall;
    }
}
