using Game.View.Sound.Synthesis;

namespace Game.View.Sound;

internal static partial class SoundEffects
{
    // A crisp, tiny tick: a button is tapped.
    private static float[] Click()
    {
        var buffer = Buffer(0.08);
        Signal.AddStrike(buffer, 0, [new(1850, 1.0, 0.008), new(4100, 0.45, 0.004), new(7300, 0.2, 0.0025)], 1.0, Rate);
        var noise = new NoiseSource(1001);
        var highPass = new OnePoleHighPass(3000, Rate);
        for (var i = 0; i < At(0.003); i++)
        {
            buffer[i] += (float)(highPass.Process(noise.NextWhite()) * Envelope.Decay(Time(i), 0.0005) * 0.5);
        }

        return Finish(buffer, 0.55, 0.01);
    }

    // Air rising in pitch and swelling: the screen comes into view.
    private static float[] FadeIn()
    {
        var buffer = Buffer(0.9);
        AddSweptNoise(buffer, 0, buffer.Length, new PitchSweep(250, 3800, 0.85), 1.8, t => Envelope.Swell(t, 0.65, 0.9), 1.0, 1002);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(330, 660, 0.85), t => Envelope.Swell(t, 0.65, 0.9), 0.05);
        return Finish(buffer, 0.45);
    }

    // Air falling in pitch and ebbing away: the screen leaves.
    private static float[] FadeOut()
    {
        var buffer = Buffer(0.75);
        AddSweptNoise(buffer, 0, buffer.Length, new PitchSweep(3800, 220, 0.7), 1.8, t => Envelope.Swell(t, 0.15, 0.75), 1.0, 1003);
        AddGlide(buffer, 0, buffer.Length, new PitchSweep(660, 330, 0.7), t => Envelope.Swell(t, 0.15, 0.75), 0.05);
        return Finish(buffer, 0.45);
    }

    // Two bell tones stepping up a fourth with an echo: the ball moves on towards the next level.
    private static float[] NextLevel()
    {
        var buffer = Buffer(1.15);
        Signal.AddStrike(buffer, 0, Bell(Note(81), 0.25), 0.8, Rate);
        Signal.AddStrike(buffer, At(0.11), Bell(Note(86), 0.3), 1.0, Rate);
        var echo = new FeedbackDelay(At(0.18), 0.3, 0.3, 3000, Rate);
        Signal.Process(buffer.AsSpan(), ref echo);
        return Finish(buffer, 0.7, 0.08);
    }

    // A rising arpeggio of soft chimes ringing out in a room: the level is cleared.
    private static float[] Clear()
    {
        var buffer = Buffer(2.4);
        double[] arpeggio = [74, 78, 81, 85, 86, 90];
        for (var k = 0; k < arpeggio.Length; k++)
        {
            Signal.AddStrike(buffer, At(k * 0.09), Bell(Note(arpeggio[k]), 0.45), 0.9 - (k * 0.06), Rate);
        }

        Signal.AddStrike(buffer, At(0.56), Bell(Note(62), 0.6), 0.5, Rate);
        var echo = new FeedbackDelay(At(0.27), 0.35, 0.3, 3500, Rate);
        Signal.Process(buffer.AsSpan(), ref echo);
        AddReverb(buffer, 0.7, 0.3);
        return Finish(buffer, 0.75, 0.3);
    }
}
