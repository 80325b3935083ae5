/*
 * Builds three effects as mono sample buffers. Each recipe allocates silence, sums its layers into
 * it, and hands it to Finish, which sets the final level, so gains inside a recipe matter only
 * relative to each other. Noise and shuffling use fixed seeds, so every render gives the same
 * samples.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Sound;

internal static partial class SoundEffects
{
    // A low boom under a rising band of noise spreading outwards: an enemy sends its shock wave.
    private static float[] EnemyAttacked()
    {
        var buffer = Buffer(1.25);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(150, 42, 0.35), t => Envelope.Percussive(t, 0.003, 0.2), 1.0);
        // The swell ends at 1.0 s in a 1.25 s buffer, leaving a quarter second for the reverb to
        // ring.
        AddSweptNoise(buffer, 0, buffer.Length, new PitchSweep(300, 3200, 0.6), 1.2, t => Envelope.Swell(t, 0.08, 1.0), 0.9, 5001);
        AddReverb(buffer, 0.6, 0.3);
        return Finish(buffer, 0.85, 0.05);
    }

    // A quick rising pop and a scatter of glassy sparkles: an enemy vanishes.
    private static float[] EnemyKilled()
    {
        var buffer = Buffer(0.75);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(380, 1500, 0.07), t => Envelope.Percussive(t, 0.002, 0.05), 0.6);
        double[] sparkles = [1567.98, 1760.0, 2093.0, 2349.32, 2637.02, 3135.96];
        var random = new NoiseSource(5002);
        for (var k = sparkles.Length - 1; k > 0; k--)
        {
            // Fisher-Yates shuffle: NextUnit stays below 1, so j lies in 0..k, and the fixed seed
            // repeats the same order each time.
            var j = (int)(random.NextUnit() * (k + 1));
            (sparkles[k], sparkles[j]) = (sparkles[j], sparkles[k]);
        }

        for (var k = 0; k < sparkles.Length; k++)
        {
            Mode[] glass = [new(sparkles[k], 1.0, 0.06), new(sparkles[k] * 2.76, 0.3, 0.03)];
            // Strikes are 55 ms apart and fade: the sixth lands at 0.325 s with gain 0.35 * 0.6 =
            // 0.21.
            Signal.AddStrike(buffer, At(0.05 + (k * 0.055)), glass, 0.35 * (1 - (k * 0.08)), Rate);
        }

        return Finish(buffer, 0.7, 0.03);
    }

    // A shimmering glassy hum with a slow beat: an enemy raises its barrier.
    private static float[] EnemyTouched()
    {
        var buffer = Buffer(0.65);
        var shape = new Adsr(0.015, 0.15, 0.4, 0.3);
        var a = new Oscillator(Waveform.Sine, Rate);
        var b = new Oscillator(Waveform.Sine, Rate, 0.25);
        var fifth = new Oscillator(Waveform.Sine, Rate, 0.5);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var tremolo = 1 - (0.3 * (0.5 + (0.5 * Math.Sin(2 * Math.PI * 14 * t))));
            // 1320 and 1327 Hz drift in and out of phase 7 times a second, which makes the beat;
            // the 14 Hz tremolo moves between 0.7 and 1.
            var value = a.Next(1320) + b.Next(1327) + (0.3 * fifth.Next(1980));
            buffer[i] += (float)(value * shape.Level(t, 0.3) * tremolo * 0.4);
        }

        Signal.AddStrike(buffer, 0, [new(2640, 0.4, 0.05), new(3643, 0.2, 0.03)], 1.0, Rate);
        AddReverb(buffer, 0.4, 0.2);
        return Finish(buffer, 0.5, 0.03);
    }
}
