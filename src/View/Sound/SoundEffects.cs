/*
 * Turns an effect name into finished mono samples. Render picks a recipe, which allocates a
 * buffer, adds layers through the helpers here or Signal, and ends with Finish. Buffer, At and
 * Time convert between seconds and samples at one shared rate. Layers are summed, so their order
 * is free, but AddReverb colours only what is already in the buffer.
 */
using Game.View.Sound.Synthesis;

namespace Game.View.Sound;

/// <summary>Recipes for the game's short effects, each rendered from seeded synthesis alone.</summary>
internal static partial class SoundEffects
{
    /// <summary>
    /// Taken from SoundLibrary because it labels the clips with that same rate; a different value
    /// here would shift pitch and length on playback.
    /// </summary>
    private const int Rate = SoundLibrary.SampleRate;

    /// <summary>
    /// The music name has no arm and throws, since SoundLibrary renders it elsewhere. A new effect
    /// needs an arm here as well as an entry in SoundNames.Effects.
    /// </summary>
    public static float[] Render(string name) => name switch
    {
        SoundNames.FadeIn => FadeIn(),
        SoundNames.FadeOut => FadeOut(),
        SoundNames.NextLevel => NextLevel(),
        SoundNames.Clear => Clear(),
        SoundNames.BallKilled => BallKilled(),
        SoundNames.BallDropped => BallDropped(),
        SoundNames.BlockVanished => BlockVanished(),
        SoundNames.BlockGrabbed => BlockGrabbed(),
        SoundNames.BlockPlaced => BlockPlaced(),
        SoundNames.BlockPlaceCancelled => BlockPlaceCancelled(),
        SoundNames.BlockKicked => BlockKicked(),
        SoundNames.BlockBounded => BlockBounded(),
        SoundNames.BlockBroken => BlockBroken(),
        SoundNames.EnemyAttacked => EnemyAttacked(),
        SoundNames.EnemyKilled => EnemyKilled(),
        SoundNames.EnemyTouched => EnemyTouched(),
        SoundNames.Click => Click(),
        _ => throw new KeyNotFoundException($"No sound effect is named \"{name}\"."),
    };

    /// <summary>
    /// A new array is all zeros, so recipes can add their first layer with += like any other.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[Signal.Samples(seconds, Rate)];

    private static int At(double seconds) => Signal.Samples(seconds, Rate);

    private static double Time(int sample) => (double)sample / Rate;

    /// <summary>Resonances of a small hardwood block: inharmonic, the upper ones dying much faster.</summary>
    private static Mode[] Wood(double frequency, double halfLife) =>
    [
        new(frequency, 1.0, halfLife),
        new(frequency * 2.57, 0.5, halfLife * 0.5),
        new(frequency * 4.21, 0.25, halfLife * 0.3),
        new(frequency * 6.83, 0.12, halfLife * 0.2),
    ];

    /// <summary>Resonances of a soft glass bell with a clear fundamental.</summary>
    private static Mode[] Bell(double frequency, double halfLife) =>
    [
        new(frequency, 1.0, halfLife),
        new(frequency * 2.0, 0.22, halfLife * 0.6),
        new(frequency * 2.76, 0.3, halfLife * 0.35),
        new(frequency * 5.40, 0.1, halfLife * 0.15),
        new(frequency * 8.93, 0.04, halfLife * 0.08),
    ];

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: twelve steps double the frequency, so note 81
    /// gives 880 Hz.
    /// </summary>
    private static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Noise shaped by a band-pass filter whose centre follows a sweep, under an envelope.</summary>
    private static void AddSweptNoise(float[] buffer, int offset, int length, PitchSweep centre, double resonance, Func<double, double> envelope, double gain, ulong seed)
    {
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter(FilterMode.BandPass, centre.From, resonance, Rate);
        for (var i = 0; i < length && offset + i < buffer.Length; i++)
        {
            // Time runs from the layer's own start, not the buffer's, so sweep and envelope begin
            // at the offset.
            var t = Time(i);
            // Retunes every 16 samples, about 0.36 ms, which follows the sweep closely without
            // computing a power for each sample.
            if ((i & 15) == 0)
            {
                filter.Set(centre.At(t), resonance);
            }

            buffer[offset + i] += (float)(filter.Process(noise.NextPink()) * envelope(t) * gain);
        }
    }

    /// <summary>A sine gliding along a sweep under an envelope.</summary>
    private static void AddGlide(float[] buffer, int offset, int length, PitchSweep pitch, Func<double, double> envelope, double gain, Waveform waveform = Waveform.Sine)
    {
        var oscillator = new Oscillator(waveform, Rate);
        for (var i = 0; i < length && offset + i < buffer.Length; i++)
        {
            var t = Time(i);
            // The oscillator accumulates phase, so a changing frequency bends the tone without
            // jumps in the wave.
            buffer[offset + i] += (float)(oscillator.Next(pitch.At(t)) * envelope(t) * gain);
        }
    }

    private static void AddReverb(float[] buffer, double roomSize, double wet)
    {
        // The dry level of 1.0 keeps the original sound in full under the reverberation; the
        // buffer does not grow, so a tail past its end is lost.
        var room = new Reverb(roomSize, 0.45, wet, 1.0, Rate);
        Signal.Process(buffer.AsSpan(), ref room);
    }

    /// <summary>Removes any offset, bends stray peaks, sets the level and fades the edges so the clip starts and ends at rest.</summary>
    private static float[] Finish(float[] buffer, double peak, double fadeOutSeconds = 0.012)
    {
        var dcBlock = new OnePoleHighPass(18, Rate);
        Signal.Process(buffer.AsSpan(), ref dcBlock);
        // Levelled before limiting so that the limiter's fixed settings meet every recipe at the
        // same loudness, whatever its layer gains add up to.
        Signal.Normalize(buffer, 1.0);
        new SoftLimiter(0.75, 1.0).Apply(buffer);
        Signal.FadeEdges(buffer, At(0.001), At(fadeOutSeconds));
        // Limiting and fading can change the peak, so the requested level is set last.
        Signal.Normalize(buffer, peak);
        return buffer;
    }
}
