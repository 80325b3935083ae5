/*
 * Simulates playback with a clock that Update advances by frame time, so callers see believable
 * IsPlaying and Time values without a device. A one-shot ends itself when the clock reaches the
 * clip's length, while a loop wraps round.
 */
namespace Zerin.Engine.Audio;

/// <summary>A voice on the silent device: it plays nothing but keeps position and state by frame time, as the mixer would.</summary>
internal sealed class SilentVoice : AudioVoice
{
    private bool playing;
    private bool paused;
    private float time;

    public SilentVoice(AudioClip clip, bool loop)
        : base(clip, loop)
    {
    }

    public override bool IsPlaying => playing && !paused;

    public override bool IsPaused => playing && paused;

    public override float Time => time;

    public override void Play(float volume)
    {
        time = 0f;
        paused = false;
        // An empty clip never counts as playing, so Update leaves it alone.
        playing = !Clip.IsEmpty;
    }

    public override void Stop()
    {
        playing = false;
        paused = false;
        time = 0f;
    }

    public override void Pause()
    {
        if (playing)
        {
            paused = true;
        }
    }

    public override void Resume() => paused = false;

    public override void SetVolume(float volume)
    {
    }

    public override void Update(float deltaSeconds)
    {
        if (!playing || paused)
        {
            return;
        }
        time += deltaSeconds;
        var length = Clip.Length;
        if (time < length)
        {
            return;
        }
        if (Loop && length > 0f)
        {
            // The remainder keeps the overshoot: with a 2 s clip, 2.2 s becomes 0.2 s. A zero
            // length goes to Stop instead, as a remainder by zero would give NaN.
            time %= length;
        }
        else
        {
            Stop();
        }
    }

    public override void Dispose() => Stop();
}
