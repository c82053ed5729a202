using Quorrel.Engine;

namespace Quorrel.Game.Art.Sound;

/// <summary>
/// Mixes tones, pitch sweeps and noise bursts into one mono clip. Every part has a quick attack and an
/// exponential decay, which is what makes short game sounds read as plucks, knocks and chimes.
/// </summary>
public sealed class SoundBuilder(float seconds, int seed = 1)
{
    public const int SampleRate = 44100;

    private readonly float[] samples = new float[(int)(seconds * SampleRate)];
    private readonly SeededRandom random = new(seed);

    /// <summary>A tone that sweeps from one frequency to another (equal frequencies give a steady note).</summary>
    public SoundBuilder Tone(float start, float duration, float fromHz, float toHz, float volume,
        Waveform wave = Waveform.Sine, float attack = 0.005f, float decay = 6f, float vibratoHz = 0f)
    {
        var phase = 0.0;
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        // Exponential sweeps sound even to the ear: the frequency grows by the same factor every sample.
        var sweep = MathF.Pow(toHz / fromHz, 1f / Math.Max(count, 1));
        var hz = fromHz;
        for (var i = 0; i < count && first + i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            // A little vibrato warms held notes.
            phase += hz * (1f + 0.006f * MathF.Sin(2 * MathF.PI * vibratoHz * t)) / SampleRate;
            hz *= sweep;
            samples[first + i] += volume * Envelope(t, duration, attack, decay) * Wave(wave, phase);
        }
        return this;
    }

    /// <summary>A burst of noise, smoothed by a one-pole low-pass (brightness 0..1: 1 is raw hiss).</summary>
    public SoundBuilder Noise(float start, float duration, float volume, float brightness = 0.5f, float attack = 0.002f, float decay = 30f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var smoothed = 0f;
        for (var i = 0; i < count && first + i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            smoothed += brightness * ((float)(random.NextDouble() * 2 - 1) - smoothed);
            samples[first + i] += volume * Envelope(t, duration, attack, decay) * smoothed;
        }
        return this;
    }

    /// <summary>A chord or note made of several tones started together.</summary>
    public SoundBuilder Chord(float start, float duration, float volume, Waveform wave, float decay, params float[] hz)
    {
        foreach (var f in hz) Tone(start, duration, f, f, volume / hz.Length, wave, 0.01f, decay, 5f);
        return this;
    }

    public float NextRandom(float min, float max) => random.Range(min, max);

    /// <summary>The finished clip, scaled so its loudest sample is at <paramref name="peak"/>.</summary>
    public SoundClip Build(string name, float peak = 0.85f)
    {
        var loudest = samples.Max(MathF.Abs);
        var gain = loudest > 0 ? peak / loudest : 0f;
        var output = samples.Select(s => Math.Clamp(s * gain, -1f, 1f)).ToArray();
        return new SoundClip(name, SampleRate, output);
    }

    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var rise = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        // A short fade at the very end avoids a click when the part stops.
        var tail = MathF.Min(1f, (duration - t) / 0.004f);
        return rise * MathF.Exp(-decay * t) * MathF.Max(tail, 0f);
    }

    private static float Wave(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            // Softened square and saw: bright but not harsh.
            Waveform.Square => MathF.Tanh(4f * MathF.Sin(2 * MathF.PI * p)),
            Waveform.Saw => 0.6f * (2f * p - 1f) + 0.4f * MathF.Sin(2 * MathF.PI * p),
            _ => MathF.Sin(2 * MathF.PI * p),
        };
    }
}
