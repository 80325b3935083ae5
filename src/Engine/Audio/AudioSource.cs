using Zerin.Engine.Loop;
using Zerin.Engine.Scenes;

namespace Zerin.Engine.Audio;

/// <summary>Plays one clip at a time on the current audio device, at its own volume, once or in a loop.</summary>
public sealed class AudioSource : Component
{
    private static readonly List<AudioSource> withVoice = new();

    private AudioClip? clip;
    private AudioVoice? voice;
    private int voiceGeneration;
    private bool voiceReal;
    private float volume = 1f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }
            Stop();
            clip = value;
        }
    }

    /// <summary>From 0 (silent) to 1 (the clip as made).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(volume);
        }
    }

    /// <summary>Whether the next <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    public bool IsPaused => voice?.IsPaused ?? false;

    /// <summary>Seconds played into the clip.</summary>
    public float PlaybackTime => voice?.Time ?? 0f;

    /// <summary>Starts the clip from its beginning; a source without a clip, or with an empty one, stays silent.</summary>
    public void Play()
    {
        if (clip is null || clip.IsEmpty || IsDestroyed)
        {
            return;
        }
        var v = VoiceFor(clip);
        v.Play(volume);
    }

    public void Stop() => voice?.Stop();

    public void Pause() => voice?.Pause();

    /// <summary>Continues a paused clip where it stopped.</summary>
    public void Resume() => voice?.Resume();

    internal static void ReleaseAllVoices()
    {
        for (var i = 0; i < withVoice.Count; i++)
        {
            withVoice[i].ReleaseVoice(false);
        }
        withVoice.Clear();
    }

    protected override void Update() => voice?.Update(Time.UnscaledDeltaTime);

    protected override void OnDisable()
    {
        Stop();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        ReleaseVoice(true);
        base.OnDestroy();
    }

    private AudioVoice VoiceFor(AudioClip wanted)
    {
        var real = AudioDevice.IsReal;
        if (voice is not null
            && (!ReferenceEquals(voice.Clip, wanted) || voice.Loop != Loop || voiceReal != real || (real && voiceGeneration != AudioDevice.Generation)))
        {
            ReleaseVoice(true);
        }
        if (voice is null)
        {
            voice = AudioVoice.Create(wanted, Loop);
            voiceReal = real;
            voiceGeneration = AudioDevice.Generation;
            withVoice.Add(this);
        }
        return voice;
    }

    private void ReleaseVoice(bool unlist)
    {
        if (voice is null)
        {
            return;
        }
        voice.Dispose();
        voice = null;
        if (unlist)
        {
            withVoice.Remove(this);
        }
    }
}
