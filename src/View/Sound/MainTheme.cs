using Game.View.Sound.Synthesis;

namespace Game.View.Sound;

/// <summary>The calm music loop, composed on a bar grid so that it repeats with no seam.</summary>
internal static class MainTheme
{
    private const int Rate = SoundLibrary.SampleRate;
    private const int BeatsPerMinute = 84;

    // 84 beats a minute at 44.1 kHz gives a whole number of samples down to the sixteenth note.
    public const int SixteenthSamples = Rate * 60 / BeatsPerMinute / 4;
    public const int BarSamples = SixteenthSamples * 16;
    public const int CycleBars = 8;
    public const int Bars = CycleBars * 3;
    public const int LoopSamples = BarSamples * Bars;

    private static readonly Chord[] progression =
    [
        new(50, [57, 61, 64, 66]), // D major 9
        new(47, [54, 57, 62, 64]), // B minor 11
        new(43, [54, 57, 59, 62]), // G major 9
        new(45, [55, 59, 62, 64]), // A 9 sus 4
        new(40, [55, 59, 62, 66]), // E minor 9
        new(42, [57, 61, 64, 66]), // F sharp minor 7 add 11
        new(43, [54, 59, 62, 66]), // G major 7
        new(45, [55, 61, 64, 67]), // A 7
    ];

    // (bar, sixteenth in the bar, length in sixteenths, MIDI note) from the ninth bar on.
    private static readonly (int Bar, int Start, int Length, int Note)[] melody =
    [
        (8, 0, 6, 78), (8, 6, 2, 76), (8, 8, 4, 74), (8, 12, 4, 69),
        (9, 0, 6, 71), (9, 6, 2, 74), (9, 8, 8, 76),
        (10, 0, 4, 78), (10, 4, 4, 81), (10, 8, 4, 78), (10, 12, 4, 76),
        (11, 0, 12, 76),
        (12, 0, 6, 79), (12, 6, 2, 78), (12, 8, 4, 76), (12, 12, 4, 74),
        (13, 0, 6, 73), (13, 6, 2, 76), (13, 8, 8, 81),
        (14, 0, 4, 83), (14, 4, 4, 81), (14, 8, 8, 78),
        (15, 0, 8, 76), (15, 8, 4, 73), (15, 12, 4, 76),
        (16, 0, 4, 74), (16, 4, 4, 78), (16, 8, 8, 81),
        (17, 0, 6, 83), (17, 6, 2, 81), (17, 8, 8, 78),
        (18, 0, 4, 79), (18, 4, 4, 81), (18, 8, 4, 83), (18, 12, 4, 86),
        (19, 0, 12, 81),
        (20, 0, 6, 79), (20, 6, 2, 78), (20, 8, 8, 76),
        (21, 0, 4, 73), (21, 4, 4, 76), (21, 8, 8, 78),
        (22, 0, 6, 74), (22, 6, 2, 71), (22, 8, 8, 69),
        (23, 0, 8, 76), (23, 8, 8, 73),
    ];

    private static readonly double[] pulseAccents = [1.0, 0.55, 0.8, 0.55, 0.9, 0.55, 0.8, 0.6];
    private static readonly int[] arpeggio = [0, 2, 1, 3, 2, 0, 3, 1];

    public static float[] Render()
    {
        // The voices, and the halves of the longer ones, share nothing, so they render side by side.
        float[] padFirst = [], padSecond = [], bass = [], pulse = [], melodyFirst = [], melodySecond = [];
        var half = CycleBars / 2;
        Parallel.Invoke(
            () => padFirst = RenderPadCycle(0, half),
            () => padSecond = RenderPadCycle(half, CycleBars),
            () => bass = RenderBassCycle(),
            () => pulse = RenderPulse(),
            () => melodyFirst = RenderMelody(0, melody.Length / 2),
            () => melodySecond = RenderMelody(melody.Length / 2, melody.Length));

        var mix = melodyFirst;
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] += melodySecond[i];
        }

        Signal.ProcessLoop(mix, new FeedbackDelay(3 * SixteenthSamples, 0.33, 0.3, 2500, Rate), EffectMemory);

        // Pad and bass repeat every cycle and are laid in cycle by cycle.
        var cycleSamples = padFirst.Length;
        for (var i = 0; i < mix.Length; i++)
        {
            var inCycle = i % cycleSamples;
            mix[i] += ((padFirst[inCycle] + padSecond[inCycle]) * 0.55f) + (bass[inCycle] * 0.6f) + pulse[i];
        }

        Signal.ProcessLoopInSections(mix, static () => new Reverb(0.78, 0.5, 0.32, 0.85, Rate), EffectMemory, Bars / 2);
        Signal.RemoveMean(mix);
        Signal.Normalize(mix, 1.15);
        new SoftLimiter(0.6, 0.95).Apply(mix);
        Signal.Normalize(mix, 0.85);
        return mix;
    }

    // Long enough for the reverberation and the echo to have died away far below hearing.
    private const int EffectMemory = BarSamples * 2;

    private static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // Two slightly detuned saws per chord tone under a slowly breathing low-pass: a soft string-like bed.
    // Every cycle of the pad is the same, so one cycle is rendered and its tail folded onto its start.
    private static float[] RenderPadCycle(int firstBar, int endBar)
    {
        var cycleSamples = BarSamples * CycleBars;
        var gate = (BarSamples / (double)Rate) + 0.1;
        var envelope = new Adsr(0.9, 1.5, 0.8, 1.4).Render(gate, Rate);
        var length = envelope.Length;
        var rendered = new float[cycleSamples + length];
        var chordBuffer = new float[length];
        for (var bar = firstBar; bar < endBar; bar++)
        {
            Array.Clear(chordBuffer);
            var chord = progression[bar];
            foreach (var note in chord.Pad)
            {
                var f = Frequency(note);
                var up = new Oscillator(Waveform.Saw, Rate, 0.13 * note);
                var down = new Oscillator(Waveform.Saw, Rate, 0.71 * note);
                var upFrequency = f * 1.004;
                var downFrequency = f / 1.004;
                for (var i = 0; i < length; i++)
                {
                    chordBuffer[i] += up.Next(upFrequency) + down.Next(downFrequency);
                }
            }

            var start = bar * BarSamples;
            var filter = new StateVariableFilter(FilterMode.LowPass, 900, 0.8, Rate);
            for (var i = 0; i < length; i++)
            {
                if ((i & 63) == 0)
                {
                    // One slow sweep per cycle, so the tiled cycles join without a jump in brightness.
                    var cyclePhase = (double)(start + i) / cycleSamples;
                    filter.Set(1000 + (450 * Math.Sin(2 * Math.PI * cyclePhase)), 0.8);
                }

                rendered[start + i] += filter.Process(chordBuffer[i]) * envelope[i] * 0.06f;
            }
        }

        return Signal.Fold(rendered, cycleSamples);
    }

    // A round sine bass with a touch of second harmonic: the root on the first beat and on the "and" of the third.
    private static float[] RenderBassCycle()
    {
        var cycleSamples = BarSamples * CycleBars;
        var shape = new Adsr(0.02, 0.4, 0.6, 0.25);
        (int Start, float[] Envelope)[] hits =
        [
            (0, shape.Render(10 * SixteenthSamples / (double)Rate, Rate)),
            (10, shape.Render(5 * SixteenthSamples / (double)Rate, Rate)),
        ];
        var rendered = new float[cycleSamples + BarSamples];
        for (var bar = 0; bar < CycleBars; bar++)
        {
            var f = Frequency(progression[bar].Root);
            foreach (var (start, envelope) in hits)
            {
                var offset = (bar * BarSamples) + (start * SixteenthSamples);
                var fundamental = new Oscillator(Waveform.Sine, Rate);
                var second = new Oscillator(Waveform.Sine, Rate);
                for (var i = 0; i < envelope.Length; i++)
                {
                    var value = fundamental.Next(f) + (0.25f * second.Next(2 * f));
                    rendered[offset + i] += value * envelope[i] * 0.35f;
                }
            }
        }

        return Signal.Fold(rendered, cycleSamples);
    }

    // A soft marimba arpeggio on the chord tones, sparse in the first cycle and on every eighth after, with
    // faint noise ticks on the off-beats once the melody enters. The later cycles play alike, so one is
    // rendered and laid in twice; each cycle's tail rings on into whatever follows it, across the seam too.
    private static float[] RenderPulse()
    {
        var sparse = RenderPulseCycle(sparse: true);
        var dense = RenderPulseCycle(sparse: false);
        var loop = new float[LoopSamples];
        var cycleSamples = BarSamples * CycleBars;
        Signal.MixInto(loop, 0, sparse, 1.0, wrap: true);
        Signal.MixInto(loop, cycleSamples, dense, 1.0, wrap: true);
        Signal.MixInto(loop, 2 * cycleSamples, dense, 1.0, wrap: true);
        return loop;
    }

    private static float[] RenderPulseCycle(bool sparse)
    {
        var cycle = new float[(BarSamples * (CycleBars + 1)) + 1];
        var humanise = new NoiseSource(sparse ? 7001UL : 7002UL);
        for (var bar = 0; bar < CycleBars; bar++)
        {
            var chord = progression[bar];
            for (var eighth = 0; eighth < 8; eighth++)
            {
                if (sparse && eighth is not (0 or 3 or 4 or 6))
                {
                    continue;
                }

                var f = Frequency(chord.Pad[arpeggio[eighth] % chord.Pad.Length] + 12);
                var velocity = pulseAccents[eighth] * humanise.NextRange(0.88, 1.04);
                Mode[] marimba = [new(f, 1.0, 0.13), new(f * 3.99, 0.15, 0.035), new(f * 9.9, 0.03, 0.01)];
                var offset = (bar * BarSamples) + (eighth * 2 * SixteenthSamples);
                Signal.AddStrike(cycle, offset, marimba, 0.11 * velocity, Rate);

                if (!sparse && eighth % 2 == 1)
                {
                    AddTick(cycle, offset, (ulong)((bar * 8) + eighth));
                }
            }
        }

        return cycle;
    }

    private static void AddTick(float[] buffer, int offset, ulong seed)
    {
        var noise = new NoiseSource(8000 + seed);
        var filter = new StateVariableFilter(FilterMode.HighPass, 6500, 0.8, Rate);
        var length = Signal.Samples(0.06, Rate);
        for (var i = 0; i < length; i++)
        {
            var level = Envelope.Percussive((double)i / Rate, 0.001, 0.012);
            buffer[offset + i] += (float)(filter.Process(noise.NextWhite()) * level * 0.04);
        }
    }

    private const double VibratoRate = 5.2;
    private const int VibratoOnsetSamples = Rate * 2 / 5;

    // A soft two-operator bell-piano voice playing the melody's notes from first to before end; the caller adds
    // a dotted-eighth echo that carries across the seam.
    private static float[] RenderMelody(int first, int end)
    {
        var loop = new float[LoopSamples];
        var shape = new Adsr(0.012, 0.6, 0.35, 0.5);
        var envelopes = new Dictionary<int, float[]>();
        // The modulation index falls by the same factor every sample: a brighter onset mellowing as it rings.
        var brightnessFall = Envelope.Decay(1.0 / Rate, 0.2);
        foreach (var (bar, start, lengthSixteenths, note) in melody.AsSpan(first, end - first))
        {
            if (!envelopes.TryGetValue(lengthSixteenths, out var envelope))
            {
                envelope = shape.Render((lengthSixteenths * SixteenthSamples / (double)Rate) - 0.03, Rate);
                envelopes[lengthSixteenths] = envelope;
            }

            var step = Frequency(note) / Rate;
            var index = (bar * BarSamples) + (start * SixteenthSamples);
            double carrier = 0;
            double modulator = 0;
            double vibratoPhase = 0;
            double brightness = 0.25;
            for (var i = 0; i < envelope.Length; i++)
            {
                // The vibrato creeps in over the first moments of a note, as a player's would.
                var depth = i < VibratoOnsetSamples ? 0.003 * i / VibratoOnsetSamples : 0.003;
                var value = SineTable.Sin(carrier + ((brightness + 0.04) * SineTable.Sin(modulator)));
                carrier += step * (1 + (depth * SineTable.Sin(vibratoPhase)));
                modulator += step;
                vibratoPhase += VibratoRate / Rate;
                brightness *= brightnessFall;
                loop[index] += value * envelope[i] * 0.2f;
                index = index + 1 == LoopSamples ? 0 : index + 1;
            }
        }

        return loop;
    }

    private sealed record Chord(int Root, int[] Pad);
}
