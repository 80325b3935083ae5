namespace Zerin.Engine.Audio;

/// <summary>One playing copy of a clip on the current device.</summary>
internal abstract class AudioVoice : IDisposable
{
    protected AudioVoice(AudioClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
    }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    public abstract bool IsPlaying { get; }

    public abstract bool IsPaused { get; }

    /// <summary>Seconds played into the clip.</summary>
    public abstract float Time { get; }

    public abstract void Play(float volume);

    public abstract void Stop();

    public abstract void Pause();

    public abstract void Resume();

    public abstract void SetVolume(float volume);

    /// <summary>Called once a frame with the real seconds elapsed.</summary>
    public abstract void Update(float deltaSeconds);

    public abstract void Dispose();

    public static AudioVoice Create(AudioClip clip, bool loop)
    {
        if (!AudioDevice.IsReal)
        {
            return new SilentVoice(clip, loop);
        }
        return loop ? new MusicVoice(clip) : new SoundVoice(clip);
    }
}
