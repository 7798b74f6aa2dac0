using Darkroom.Engine.Audio;

namespace Darkroom.Game.Audio;

/// <summary>How each of the game's sounds is made: short synthesised effects, the same every run.</summary>
public static class SoundRecipes
{
    /// <summary>Makes the clip of <paramref name="sound"/>.</summary>
    public static SoundClip Make(GameSound sound)
    {
        switch (sound)
        {
            case GameSound.Click:
            {
                // a soft wooden tick: a falling tone over a short burst of dull noise
                var mix = Synth.Buffer(0.07f);
                Synth.Tone(mix, 0f, 0.06f, 1400f, 700f, 0.9f, attack: 0.001f);
                Synth.Noise(mix, 0f, 0.025f, 3000f, 0.5f, seed: 1);
                return Synth.ToClip("click", mix, 0.5f);
            }
            case GameSound.Pen:
            {
                // graphite on paper: bright, grainy and very short, asked again while the stroke grows
                var mix = Synth.Buffer(0.09f);
                Synth.Noise(mix, 0f, 0.09f, 5200f, 1f, seed: 2, attack: 0.02f);
                return Synth.ToClip("pen", mix, 0.22f);
            }
            case GameSound.Eraser:
            {
                var mix = Synth.Buffer(0.12f);
                Synth.Noise(mix, 0f, 0.12f, 1200f, 1f, seed: 3, attack: 0.03f);
                return Synth.ToClip("eraser", mix, 0.28f);
            }
            case GameSound.Undo:
            {
                var mix = Synth.Buffer(0.16f);
                Synth.Tone(mix, 0f, 0.15f, 700f, 380f, 1f);
                return Synth.ToClip("undo", mix, 0.4f);
            }
            case GameSound.Shutter:
            {
                // two clacks of a camera shutter
                var mix = Synth.Buffer(0.2f);
                Synth.Noise(mix, 0f, 0.05f, 4500f, 1f, seed: 4, attack: 0.0005f);
                Synth.Tone(mix, 0f, 0.04f, 300f, 180f, 0.6f, attack: 0.0005f);
                Synth.Noise(mix, 0.09f, 0.07f, 3500f, 0.8f, seed: 5, attack: 0.0005f);
                Synth.Tone(mix, 0.09f, 0.05f, 240f, 150f, 0.5f, attack: 0.0005f);
                return Synth.ToClip("shutter", mix, 0.65f);
            }
            case GameSound.Roller:
            {
                // a low rumble of a drum rolling over paper
                var mix = Synth.Buffer(0.6f);
                Synth.Noise(mix, 0f, 0.6f, 260f, 1f, seed: 6, attack: 0.08f);
                Synth.Tone(mix, 0f, 0.6f, 90f, 80f, 0.25f, attack: 0.08f);
                return Synth.ToClip("roller", mix, 0.35f);
            }
            case GameSound.StickerPeel:
            {
                // a rising, tearing rasp
                var mix = Synth.Buffer(0.35f);
                for (var i = 0; i < 7; i++) Synth.Noise(mix, i * 0.045f, 0.06f, 2200f + i * 500f, 0.9f, seed: 10 + i, attack: 0.004f);
                return Synth.ToClip("sticker peel", mix, 0.45f);
            }
            case GameSound.Coin:
            {
                // two bright partials of a small coin
                var mix = Synth.Buffer(0.3f);
                Synth.Tone(mix, 0f, 0.28f, 1975f, 1975f, 0.8f, attack: 0.001f);
                Synth.Tone(mix, 0.05f, 0.25f, 2637f, 2637f, 0.7f, attack: 0.001f);
                return Synth.ToClip("coin", mix, 0.45f);
            }
            case GameSound.PageTurn:
            {
                var mix = Synth.Buffer(0.3f);
                Synth.Noise(mix, 0f, 0.3f, 1800f, 1f, seed: 20, attack: 0.1f);
                return Synth.ToClip("page turn", mix, 0.35f);
            }
            case GameSound.Purchase:
            {
                // a rising three-note chime
                var mix = Synth.Buffer(0.55f);
                Synth.Tone(mix, 0f, 0.3f, 784f, 784f, 0.8f);
                Synth.Tone(mix, 0.11f, 0.3f, 988f, 988f, 0.8f);
                Synth.Tone(mix, 0.22f, 0.33f, 1319f, 1319f, 0.9f);
                return Synth.ToClip("purchase", mix, 0.55f);
            }
            case GameSound.Error:
            {
                // two low falling buzzes
                var mix = Synth.Buffer(0.35f);
                Synth.Tone(mix, 0f, 0.14f, 330f, 300f, 1f);
                Synth.Tone(mix, 0.17f, 0.16f, 262f, 233f, 1f);
                return Synth.ToClip("error", mix, 0.5f);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(sound), sound, "no such sound");
        }
    }
}
