namespace KelpMoa.ContentBuilder.Sound;

/// <summary>
/// Renders a <see cref="SoundSource"/> to mono samples in -1..1: oscillators shaped by ADSR envelopes, mixed
/// and scaled so the loudest sample reaches the sound's volume.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 22050;

    /// <summary>The part of a note's length that is held before its release starts.</summary>
    private const double Gate = 0.92;

    public static float[] Render(SoundSource sound)
    {
        var length = (int)Math.Round(sound.Duration * SampleRate);
        var mix = new double[Math.Max(1, length)];
        foreach (var voice in sound.Voices)
        {
            foreach (var note in voice.Notes)
            {
                foreach (var frequency in note.Frequencies)
                {
                    AddNote(mix, sound, voice, note, frequency);
                }
            }
        }

        var peak = mix.Max(Math.Abs);
        var gain = peak > 0 ? sound.Volume / peak : 0;
        return mix.Select(s => (float)(s * gain)).ToArray();
    }

    private static void AddNote(double[] mix, SoundSource sound, Voice voice, Note note, double frequency)
    {
        var start = (int)Math.Round(note.Start * sound.SecondsPerBeat * SampleRate);
        var held = note.Beats * sound.SecondsPerBeat * Gate;
        var total = (int)Math.Round((held + voice.Release) * SampleRate);
        var noise = new NoiseSource((uint)(start * 31 + (int)frequency + 1));
        var phase = 0.0;
        for (var i = 0; i < total; i++)
        {
            var t = (double)i / SampleRate;
            var f = frequency * Math.Pow(2, voice.Slide * Math.Min(1, t / Math.Max(held, 1e-6)) / 12);
            phase += f / SampleRate;
            var sample = Oscillator(voice.Wave, phase, f / SampleRate, noise) * Envelope(voice, t, held) * voice.Volume;
            var index = start + i;
            if (index >= mix.Length)
            {
                if (!sound.Loop)
                {
                    break;
                }

                index %= mix.Length;
            }

            mix[index] += sample;
        }
    }

    /// <summary>One sample of a waveform; <paramref name="step"/> is the phase advance per sample.</summary>
    private static double Oscillator(Wave wave, double phase, double step, NoiseSource noise)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Square => 0.6 * ((p < 0.5 ? 1 : -1) + PolyBlep(p, step) - PolyBlep((p + 0.5) % 1, step)),
            Wave.Saw => 2 * p - 1 - PolyBlep(p, step),
            Wave.Noise => noise.Next(phase),
            _ => 0,
        };
    }

    /// <summary>
    /// Rounds off the jump of a square or saw wave over the sample on either side of it, which keeps high
    /// notes from folding back as harsh aliasing tones at this sample rate.
    /// </summary>
    private static double PolyBlep(double p, double step)
    {
        if (p < step)
        {
            var t = p / step;
            return t + t - t * t - 1;
        }

        if (p > 1 - step)
        {
            var t = (p - 1) / step;
            return t * t + t + t + 1;
        }

        return 0;
    }

    private static double Envelope(Voice voice, double t, double held)
    {
        double level;
        if (t < voice.Attack)
        {
            level = t / voice.Attack;
        }
        else if (t < voice.Attack + voice.Decay)
        {
            level = 1 - (1 - voice.Sustain) * (t - voice.Attack) / voice.Decay;
        }
        else
        {
            level = voice.Sustain;
        }

        if (t > held)
        {
            // Release from wherever the envelope stood when the note let go.
            var atRelease = held < voice.Attack ? held / voice.Attack
                : held < voice.Attack + voice.Decay ? 1 - (1 - voice.Sustain) * (held - voice.Attack) / voice.Decay
                : voice.Sustain;
            level = voice.Release <= 0 ? 0 : atRelease * Math.Max(0, 1 - (t - held) / voice.Release);
        }

        return level;
    }

    /// <summary>Noise that changes value once per oscillator cycle, so its pitch colours it (low rumble, high hiss).</summary>
    private sealed class NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 1 : seed;
        private long _cycle = -1;
        private double _value;

        public double Next(double phase)
        {
            var cycle = (long)Math.Floor(phase * 8);
            if (cycle != _cycle)
            {
                _cycle = cycle;
                _state ^= _state << 13;
                _state ^= _state >> 17;
                _state ^= _state << 5;
                _value = _state / (double)uint.MaxValue * 2 - 1;
            }

            return _value;
        }
    }
}
