/*
 * Synthesises sound effects and music as float samples and hands them out as 16-bit PCM. Render
 * picks a generator by kind; the generator fills a buffer at SampleRate, working out each sample
 * from its time t in seconds, and ToPcm then clamps and scales the result. One-shot sounds fade
 * through Envelope or an exponential decay, while Engine and Skid fill exactly one second with
 * tones of whole-number frequency. Music mixes notes and drums additively into one buffer through
 * AddNote and AddDrum. Noise comes from generators with fixed seeds created inside each call, so
 * no state is shared between renders.
 */
namespace Zelvaro.Desktop.Audio;

/// <summary>
/// Makes every sound of the game in code at start: 16-bit mono at 44.1 kHz. Looping kinds (engine,
/// tyre squeal, music) are built so their end runs seamlessly into their start.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Time and pitch follow this rate, but the noise filters use per-sample coefficients, so
    /// changing it would also change the colour of the hiss.
    /// </summary>
    public const int SampleRate = 44100;
    const float Tau = MathF.PI * 2f;

    /// <summary>Whether the game plays this kind as a seamless loop.</summary>
    public static bool Loops(SoundKind kind) => kind is SoundKind.Engine or SoundKind.Skid or SoundKind.Music;

    public static short[] Render(SoundKind kind)
    {
        // A kind with no arm gets a tenth of a second of silence (4,410 zero samples) instead of
        // an exception.
        var samples = kind switch
        {
            SoundKind.Beep => Tone(0.28f, 523.25f, 0.55f),
            SoundKind.BeepHigh => Tone(0.6f, 1046.5f, 0.55f),
            SoundKind.Engine => EngineNote(),
            SoundKind.Skid => Skid(),
            SoundKind.Crash => Crash(),
            SoundKind.Click => Click(),
            SoundKind.Coin => Coin(),
            SoundKind.Music => Music(),
            SoundKind.Whoosh => Whoosh(),
            SoundKind.Success => Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.6f),
            SoundKind.Fail => Arpeggio(new[] { 392f, 349.23f, 311.13f, 233.08f }, 0.17f, 0.5f),
            SoundKind.Pickup => Pickup(),
            _ => new float[SampleRate / 10],
        };
        return ToPcm(samples);
    }

    static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Mixed voices can add up past 1, so the clamp must come before the cast or loud peaks
        // would not fit a short. Scaling by 32000 stays inside the limit of 32767: 0.5 becomes
        // 16000 and 1.3 becomes 32000.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(System.Math.Clamp(samples[i], -1f, 1f) * 32000f);
        return pcm;
    }

    /// <summary>
    /// Truncates to whole samples, so 0.5 s gives 22050. Sums of separately converted times can
    /// differ by a sample, which is why the mixing loops limit their counts.
    /// </summary>
    static int Samples(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Attack and release in seconds around a sustained middle, as a gain 0..1.</summary>
    static float Envelope(float t, float length, float attack, float release)
    {
        // The attack is tested first, so it wins where the two ramps overlap. With length 0.28 and
        // release 0.14, t = 0.21 gives 0.07 / 0.14 = 0.5; past the end the gain stays at 0.
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0, (length - t) / release);
        return 1f;
    }

    /// <summary>
    /// The fundamental and its octave are weighted 0.8 and 0.2, so the peak cannot exceed the
    /// volume. The fade takes up the second half of the tone.
    /// </summary>
    static float[] Tone(float length, float frequency, float volume)
    {
        var s = new float[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float wave = MathF.Sin(Tau * frequency * t) * 0.8f + MathF.Sin(Tau * frequency * 2 * t) * 0.2f;
            s[i] = wave * volume * Envelope(t, length, 0.005f, length * 0.5f);
        }
        return s;
    }

    /// <summary>
    /// A four-cylinder note at idle: firing pulses at 60 Hz with harmonics and a little combustion
    /// noise. Every component repeats a whole number of times in the second, so the loop has no seam;
    /// the source's pitch raises it with the revs.
    /// </summary>
    static float[] EngineNote()
    {
        var s = new float[SampleRate];
        var noise = new System.Random(7);
        float lowpassed = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float phase = 60f * t;
            // The raised cosine runs from 0 to 1, and the sixth power narrows it to a short spike:
            // halfway down, 0.5 becomes about 0.016.
            float pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(Tau * phase), 6f);
            // The 30 Hz part runs at half the firing rate, so neighbouring pulses differ. Keep
            // these frequencies whole numbers, or the sines will not end where they began.
            float body = MathF.Sin(Tau * 60f * t) * 0.5f + MathF.Sin(Tau * 120f * t) * 0.3f + MathF.Sin(Tau * 180f * t) * 0.12f + MathF.Sin(Tau * 30f * t) * 0.25f;
            // A one-pole low-pass: each sample moves a fifth of the way towards fresh white noise,
            // so the value must carry over between samples. Below it is multiplied by the pulse,
            // which confines the noise to the firing spikes.
            lowpassed += ((float)noise.NextDouble() * 2 - 1 - lowpassed) * 0.2f;
            s[i] = (body * 0.55f + pulse * 0.35f + lowpassed * pulse * 0.5f) * 0.55f;
        }
        return s;
    }

    /// <summary>Tyre squeal: a wavering high whine over band-limited hiss.</summary>
    static float[] Skid()
    {
        var s = new float[SampleRate];
        var noise = new System.Random(11);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float wobble = MathF.Sin(Tau * 6f * t) * 0.5f + MathF.Sin(Tau * 11f * t) * 0.3f;
            // The wobble is added to the phase, in cycles, not to the frequency. It therefore
            // bends the pitch up and down and is back at zero after one second, since 6 and 11 Hz
            // both complete whole cycles.
            float whine = MathF.Sin(Tau * (880f * t + wobble * 2.5f)) * 0.35f + MathF.Sin(Tau * (1320f * t + wobble * 3f)) * 0.15f;
            float white = (float)noise.NextDouble() * 2 - 1;
            low += (white - low) * 0.35f;
            band += (low - band) * 0.08f;
            // Subtracting the slower filter from the faster one removes the lowest frequencies,
            // while the faster one has already dulled the highest.
            s[i] = (whine + (low - band) * 0.8f) * 0.45f;
        }
        return s;
    }

    static float[] Crash()
    {
        const float length = 0.8f;
        var s = new float[Samples(length)];
        var noise = new System.Random(3);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)noise.NextDouble() * 2 - 1;
            low += (white - low) * 0.12f;
            // The pitch is the slope of the phase, 70 - 40t, so the thump falls from 70 Hz to 38
            // Hz at 0.8 s.
            float thump = MathF.Sin(Tau * (70f * t - 20f * t * t)) * MathF.Exp(-t * 9f);
            float rattle = (white * 0.35f + low * 0.9f) * MathF.Exp(-t * 5.5f);
            float clank = MathF.Sin(Tau * 410f * t) * MathF.Exp(-t * 14f) * 0.3f;
            // The two-millisecond ramp makes the burst start from zero. The weights add up to more
            // than 1, so the peaks depend on the clamp in ToPcm.
            s[i] = (thump * 0.8f + rattle + clank) * 0.75f * MathF.Min(1f, t / 0.002f);
        }
        return s;
    }

    static float[] Click()
    {
        var s = new float[Samples(0.06f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // No envelope is needed: the sines start at zero, and by 0.06 s the decay has fallen
            // to about 0.005.
            s[i] = (MathF.Sin(Tau * 1800f * t) * 0.6f + MathF.Sin(Tau * 900f * t) * 0.4f) * MathF.Exp(-t * 90f) * 0.7f;
        }
        return s;
    }

    static float[] Coin()
    {
        const float length = 0.4f;
        var s = new float[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 987.77f : 1318.5f;
            float square = MathF.Sign(MathF.Sin(Tau * f * t)) * 0.25f + MathF.Sin(Tau * f * t) * 0.35f;
            // The first note holds full level for 70 ms and the second decays from the moment it
            // starts. About 5% is left at 0.4 s, which the envelope's last 20 ms takes down to
            // zero.
            float gain = t < 0.07f ? 1f : MathF.Exp(-(t - 0.07f) * 9f);
            s[i] = square * gain * 0.6f * Envelope(t, length, 0.002f, 0.02f);
        }
        return s;
    }

    static float[] Whoosh()
    {
        const float length = 0.5f;
        var s = new float[Samples(length)];
        var noise = new System.Random(5);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / length;
            // The filter opens from 0.02 to 0.27 at the midpoint and closes again. The volume
            // follows the same half sine, so the sound is brightest when it is loudest.
            float cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * x);
            low += ((float)noise.NextDouble() * 2 - 1 - low) * cutoff;
            s[i] = low * MathF.Sin(MathF.PI * x) * 0.9f;
        }
        return s;
    }

    static float[] Arpeggio(float[] notes, float step, float volume)
    {
        // The last note starts after all the steps and rings for 0.55 s: four notes at 0.11 s make
        // 0.88 s.
        float length = step * (notes.Length - 1) + 0.55f;
        var s = new float[Samples(length)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Samples(step * n);
            // Notes before the last run 1.6 steps and overlap the next one, so samples are added,
            // not assigned.
            float noteLength = n == notes.Length - 1 ? 0.55f : step * 1.6f;
            int count = System.Math.Min(Samples(noteLength), s.Length - start);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SampleRate;
                float f = notes[n];
                float wave = MathF.Sin(Tau * f * t) * 0.6f + MathF.Sin(Tau * f * 2 * t) * 0.25f + MathF.Sin(Tau * f * 3 * t) * 0.1f;
                s[start + i] += wave * volume * Envelope(t, noteLength, 0.004f, noteLength * 0.6f) * 0.6f;
            }
        }
        return s;
    }

    static float[] Pickup()
    {
        const float length = 0.35f;
        var s = new float[Samples(length)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 500f + 1400f * (t / length);
            // The phase is summed step by step because the frequency moves. Using f * t instead
            // would sweep too fast, ending at 3300 Hz where 1900 is meant.
            phase += f / SampleRate;
            s[i] = (MathF.Sin(Tau * phase) * 0.7f + MathF.Sign(MathF.Sin(Tau * phase * 0.5f)) * 0.12f) * Envelope(t, length, 0.005f, 0.12f) * 0.55f;
        }
        return s;
    }

    /// <summary>
    /// Sixteen seconds of upbeat loop at 120 beats a minute: drums, a bass line and a chord pad over
    /// I–V–vi–IV in C, with a plucked arpeggio on top.
    /// </summary>
    static float[] Music()
    {
        const float bpm = 120f;
        const float beat = 60f / bpm;
        const int bars = 8;
        float length = bars * 4 * beat;
        var s = new float[Samples(length)];
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f }, new[] { 196.00f, 246.94f, 293.66f },
            new[] { 220.00f, 261.63f, 329.63f }, new[] { 174.61f, 220.00f, 261.63f },
        };
        // All the drums draw from this one sequence, so hits differ from each other, and adding,
        // removing or reordering AddDrum calls changes the noise of later hits.
        var noise = new System.Random(1);
        for (int bar = 0; bar < bars; bar++)
        {
            // Eight bars play the four chords twice. Each bar lasts 2 s, giving 16 s in all.
            var chord = chords[bar % 4];
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                AddNote(s, at, beat * 0.9f, chord[0] / 2f, 0.30f, Bass);
                // Kicks fall on beats 0 and 2, snares on 1 and 3, with a hat halfway through each
                // beat.
                AddDrum(s, at, b % 2 == 0 ? Kick : Snare, noise);
                AddDrum(s, at + beat * 0.5f, Hat, noise);
                // Two plucks a beat walk the chord as 0, 1, 2, 0, 1, 2, 0, 1, an octave up, and
                // start over in the next bar.
                for (int k = 0; k < 2; k++)
                    AddNote(s, at + k * beat * 0.5f, beat * 0.45f, chord[(b * 2 + k) % 3] * 2f, 0.09f, Pluck);
            }
            foreach (var f in chord) AddNote(s, barStart, 4 * beat, f, 0.07f, Pad);
        }
        return s;
    }

    /// <summary>
    /// Here t counts from the start of the note, not of the piece; AddNote applies the volume.
    /// </summary>
    delegate float Voice(float t, float length, float frequency);

    static float Bass(float t, float length, float f) =>
        (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * f * 2 * t)) * Envelope(t, length, 0.01f, 0.08f);

    static float Pluck(float t, float length, float f) =>
        (MathF.Sin(Tau * f * t) + 0.2f * MathF.Sin(Tau * f * 3 * t)) * MathF.Exp(-t * 10f) * Envelope(t, length, 0.003f, 0.03f);

    /// <summary>
    /// The copy tuned 0.3% higher drifts against the first, about 0.8 times a second at 261.63 Hz.
    /// The fade-out reaches zero at the bar's end, so the last pad does not cut off at the loop
    /// point.
    /// </summary>
    static float Pad(float t, float length, float f) =>
        (MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * f * 1.003f * t) + 0.25f * MathF.Sin(Tau * f * 2 * t)) * Envelope(t, length, 0.3f, 0.4f);

    static void AddNote(float[] s, float at, float length, float frequency, float volume, Voice voice)
    {
        int start = Samples(at);
        // Cuts a note off at the end of the buffer; one starting beyond it gets a negative count
        // and adds nothing. The start time must not be negative.
        int count = System.Math.Min(Samples(length), s.Length - start);
        for (int i = 0; i < count; i++) s[start + i] += voice(i / (float)SampleRate, length, frequency) * volume;
    }

    enum Drum { Kick, Snare, Hat }
    const Drum Kick = Drum.Kick, Snare = Drum.Snare, Hat = Drum.Hat;

    static void AddDrum(float[] s, float at, Drum drum, System.Random noise)
    {
        float length = drum == Drum.Kick ? 0.25f : drum == Drum.Snare ? 0.2f : 0.06f;
        int start = Samples(at);
        int count = System.Math.Min(Samples(length), s.Length - start);
        float low = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            // Drawn for the kick too, although only the snare and hat use it, so a kick also
            // advances the shared sequence.
            float white = (float)noise.NextDouble() * 2 - 1;
            // The kick's phase has the slope 55 + 60e^(-30t), a drop from 115 Hz towards 55. The
            // hat updates its low-pass inside the expression and subtracts it, leaving the high
            // part of the noise.
            float v = drum switch
            {
                Drum.Kick => MathF.Sin(Tau * (55f * t + 60f * (1 - MathF.Exp(-t * 30f)) / 30f)) * MathF.Exp(-t * 12f) * 0.5f,
                Drum.Snare => (white * 0.5f + MathF.Sin(Tau * 190f * t) * 0.3f) * MathF.Exp(-t * 20f) * 0.22f,
                _ => (white - (low += (white - low) * 0.5f)) * MathF.Exp(-t * 60f) * 0.12f,
            };
            s[start + i] += v;
        }
    }
}
