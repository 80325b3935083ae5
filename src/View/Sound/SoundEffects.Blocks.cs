using Game.View.Sound.Synthesis;

namespace Game.View.Sound;

internal static partial class SoundEffects
{
    // A light, high wooden tick with a small upward chirp: the block leaves the ground.
    private static float[] BlockGrabbed()
    {
        var buffer = Buffer(0.18);
        Signal.AddStrike(buffer, 0, Wood(780, 0.02), 1.0, Rate);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(600, 1000, 0.05), t => Envelope.Percussive(t, 0.004, 0.018), 0.5);
        return Finish(buffer, 0.6);
    }

    // A low, round wooden knock with a soft thump underneath: the block settles.
    private static float[] BlockPlaced()
    {
        var buffer = Buffer(0.32);
        Signal.AddStrike(buffer, 0, Wood(300, 0.045), 1.0, Rate);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(130, 100, 0.03), t => Envelope.Percussive(t, 0.002, 0.04), 0.6);
        var noise = new NoiseSource(2001);
        var lowPass = new OnePoleLowPass(2500, Rate);
        for (var i = 0; i < At(0.006); i++)
        {
            buffer[i] += (float)(lowPass.Process(noise.NextWhite()) * Envelope.Decay(Time(i), 0.0015) * 0.4);
        }

        return Finish(buffer, 0.75);
    }

    // Two muffled knocks stepping down: the move is refused.
    private static float[] BlockPlaceCancelled()
    {
        var buffer = Buffer(0.45);
        Signal.AddStrike(buffer, 0, Wood(392, 0.03), 1.0, Rate);
        Signal.AddStrike(buffer, At(0.13), Wood(294, 0.035), 0.9, Rate);
        AddGlide(buffer, 0, At(0.12), new PitchSweep(392, 380, 0.1), t => Envelope.Percussive(t, 0.003, 0.03), 0.3);
        AddGlide(buffer, At(0.13), At(0.3), new PitchSweep(294, 280, 0.1), t => Envelope.Percussive(t, 0.003, 0.04), 0.3);
        var muffle = new StateVariableFilter(FilterMode.LowPass, 1300, 0.7, Rate);
        Signal.Process(buffer.AsSpan(), ref muffle);
        return Finish(buffer, 0.6);
    }

    // A hollow hit that slides: the ball shoves the block one cell on.
    private static float[] BlockKicked()
    {
        var buffer = Buffer(0.5);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(190, 85, 0.08), t => Envelope.Percussive(t, 0.002, 0.05), 0.8);
        Signal.AddStrike(buffer, 0, Wood(230, 0.06), 0.7, Rate);
        AddSweptNoise(buffer, At(0.005), At(0.4), new PitchSweep(2200, 1200, 0.25), 1.2, t => Envelope.Percussive(t, 0.006, 0.06), 1.2, 2002);
        return Finish(buffer, 0.8);
    }

    // A knock with a springy wobble: the block rebounds from the field's edge.
    private static float[] BlockBounded()
    {
        var buffer = Buffer(0.6);
        Signal.AddStrike(buffer, 0, Wood(260, 0.03), 0.8, Rate);
        var oscillator = new Oscillator(Waveform.Triangle, Rate);
        var filter = new StateVariableFilter(FilterMode.LowPass, 2000, 2.0, Rate);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var wobble = 1 + (0.12 * Math.Sin(2 * Math.PI * 9 * t) * Envelope.Decay(t, 0.12));
            var frequency = 330 * wobble * new PitchSweep(1.25, 1.0, 0.06).At(t);
            var value = oscillator.Next(frequency) * Envelope.Percussive(t, 0.003, 0.1);
            buffer[i] += filter.Process((float)value) * 0.6f;
        }

        return Finish(buffer, 0.7);
    }

    // A crunchy burst of grit over a low thump, then a few pebbles: a brick breaks apart.
    private static float[] BlockBroken()
    {
        var buffer = Buffer(0.8);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(160, 70, 0.1), t => Envelope.Percussive(t, 0.002, 0.05), 0.9);
        var random = new NoiseSource(2003);
        AddGrains(buffer, ref random, 16, 0, 0.12, 700, 4200, 0.012, 0.04, 0.5, 1.0);
        AddGrains(buffer, ref random, 9, 0.15, 0.45, 2500, 6000, 0.004, 0.01, 0.15, 0.35);
        var noise = new NoiseSource(2004);
        var lowPass = new StateVariableFilter(FilterMode.LowPass, 1500, 0.7, Rate);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += (float)(lowPass.Process(noise.NextPink()) * Envelope.Percussive(Time(i), 0.01, 0.1) * 0.5);
        }

        return Finish(buffer, 0.85);
    }

    /// <summary>Short band-passed noise bursts at random times and pitches within the given ranges.</summary>
    private static void AddGrains(float[] buffer, ref NoiseSource random, int count, double from, double to, double lowest, double highest, double shortest, double longest, double quietest, double loudest)
    {
        for (var g = 0; g < count; g++)
        {
            var onset = At(g == 0 ? from : random.NextRange(from, to));
            var centre = lowest * Math.Pow(highest / lowest, random.NextUnit());
            var halfLife = random.NextRange(shortest, longest);
            var gain = random.NextRange(quietest, loudest);
            var noise = new NoiseSource((ulong)(3000 + g) ^ (ulong)onset);
            var filter = new StateVariableFilter(FilterMode.BandPass, centre, random.NextRange(2, 4), Rate);
            var length = At(halfLife * 10);
            for (var i = 0; i < length && onset + i < buffer.Length; i++)
            {
                var value = filter.Process(noise.NextWhite()) * Envelope.Percussive(Time(i), 0.0008, halfLife);
                buffer[onset + i] += (float)(value * gain * 2);
            }
        }
    }

    // A soft falling whoosh with a sinking tone: a block drops away out of the field.
    private static float[] BlockVanished()
    {
        var buffer = Buffer(0.85);
        var shape = new Adsr(0.02, 0.3, 0.5, 0.35);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(560, 140, 0.7), t => shape.Level(t, 0.45), 0.5);
        AddSweptNoise(buffer, 0, buffer.Length, new PitchSweep(2200, 350, 0.75), 1.5, t => shape.Level(t, 0.45), 1.0, 2005);
        return Finish(buffer, 0.6, 0.03);
    }
}
