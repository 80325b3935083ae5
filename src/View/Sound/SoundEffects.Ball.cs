/*
 * Synthesises the two sounds of losing the ball, the fall and the shock-wave hit. Each method sums
 * its layers into one buffer, then hands it to Finish as the last step, so a new layer has to be
 * added before that call. Noise seeds are fixed, so every render gives the same samples.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Sound;

internal static partial class SoundEffects
{
    // A falling whistle and a deep, distant thud: the ball drops into the void.
    private static float[] BallDropped()
    {
        var buffer = Buffer(1.4);
        AddGlide(buffer, 0, At(0.45), new PitchSweep(1100, 260, 0.4), t => Envelope.Swell(t, 0.05, 0.42), 0.25);
        // The thud starts at 0.38 s, while the whistle runs until 0.45 s, so the two overlap by
        // 0.07 s.
        var impact = At(0.38);
        AddGlide(buffer, impact, buffer.Length, new PitchSweep(110, 38, 0.25), t => Envelope.Percussive(t, 0.004, 0.16), 1.0);
        // Both ends of this sweep are twice those above, keeping it an octave higher throughout,
        // and its shorter decay leaves the deep tone to ring on alone.
        AddGlide(buffer, impact, buffer.Length, new PitchSweep(220, 76, 0.25), t => Envelope.Percussive(t, 0.004, 0.08), 0.3);
        var noise = new NoiseSource(4001);
        var lowPass = new StateVariableFilter(FilterMode.LowPass, 400, 0.7, Rate);
        for (var i = 0; impact + i < buffer.Length; i++)
        {
            buffer[impact + i] += (float)(lowPass.Process(noise.NextWhite()) * Envelope.Percussive(Time(i), 0.002, 0.03) * 1.2);
        }

        // Runs after all the layers are in, so whistle, thud and noise share one reverberation.
        AddReverb(buffer, 0.55, 0.25);
        return Finish(buffer, 0.85, 0.05);
    }

    // A buzzing zap sinking in pitch with a crackle: the ball is struck by a shock wave.
    private static float[] BallKilled()
    {
        var buffer = Buffer(0.95);
        var oscillator = new Oscillator(Waveform.Square, Rate);
        var filter = new StateVariableFilter(FilterMode.LowPass, 4000, 3.0, Rate);
        var pitch = new PitchSweep(700, 90, 0.8);
        var cutoff = new PitchSweep(4000, 300, 0.8);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            // The cutoff is refreshed only on every sixteenth sample, beginning with sample 0.
            if ((i & 15) == 0)
            {
                filter.Set(cutoff.At(t), 3.0);
            }

            // Swings the pitch 6% either way, 28 times a second.
            var vibrato = 1 + (0.06 * Math.Sin(2 * Math.PI * 28 * t));
            var value = filter.Process(oscillator.Next(pitch.At(t) * vibrato));
            buffer[i] += (float)(value * Envelope.Percussive(t, 0.005, 0.25) * 0.6);
        }

        var noise = new NoiseSource(4002);
        var crackle = new StateVariableFilter(FilterMode.HighPass, 2000, 0.7, Rate);
        for (var i = 0; i < buffer.Length; i++)
        {
            // Most samples feed silence to the filter, so the sparse random ones are heard as
            // separate clicks, not a hiss.
            var spark = noise.NextUnit() < 0.04 ? noise.NextWhite() : 0f;
            buffer[i] += (float)(crackle.Process(spark) * Envelope.Decay(Time(i), 0.15) * 0.5);
        }

        return Finish(buffer, 0.7, 0.04);
    }
}
