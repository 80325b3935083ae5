/*
 * Plays a clip once through its own raylib alias, which shares the clip's samples but has separate
 * playback state and volume. raylib mixes it without per-frame help, so Update is empty. Position
 * is worked out from raylib's clock through startedAt and pausedAt, and native calls are skipped
 * once the device generation has changed.
 */
using Raylib_cs;

namespace Zerin.Engine.Audio;

/// <summary>A one-shot voice: an alias of the clip's loaded sound, so several sources can play one clip at once.</summary>
internal sealed class SoundVoice : AudioVoice
{
    private readonly Sound alias;
    private readonly int generation;
    private bool paused;
    private double startedAt;
    private double pausedAt;

    public SoundVoice(AudioClip clip)
        : base(clip, false)
    {
        alias = Raylib.LoadSoundAlias(clip.GetSound());
        generation = AudioDevice.Generation;
    }

    private bool Alive => AudioDevice.IsReal && generation == AudioDevice.Generation;

    public override bool IsPlaying => Alive && !paused && Raylib.IsSoundPlaying(alias);

    public override bool IsPaused => Alive && paused;

    /// <summary>
    /// While paused, the clock is read as pausedAt, which freezes the position.
    /// </summary>
    public override float Time => !Alive ? 0f : (float)((paused ? pausedAt : Raylib.GetTime()) - startedAt);

    public override void Play(float volume)
    {
        if (!Alive)
        {
            return;
        }
        paused = false;
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        startedAt = Raylib.GetTime();
    }

    public override void Stop()
    {
        paused = false;
        if (Alive)
        {
            Raylib.StopSound(alias);
        }
    }

    public override void Pause()
    {
        if (Alive && Raylib.IsSoundPlaying(alias))
        {
            Raylib.PauseSound(alias);
            paused = true;
            pausedAt = Raylib.GetTime();
        }
    }

    public override void Resume()
    {
        if (Alive && paused)
        {
            Raylib.ResumeSound(alias);
            paused = false;
            // Moves the start forward by the length of the pause so it does not count as played:
            // started at 10, paused at 12 and resumed at 15 gives a start of 13, so at 16 the
            // position is 3 s.
            startedAt += Raylib.GetTime() - pausedAt;
        }
    }

    public override void SetVolume(float volume)
    {
        if (Alive)
        {
            Raylib.SetSoundVolume(alias, volume);
        }
    }

    public override void Update(float deltaSeconds)
    {
    }

    public override void Dispose()
    {
        if (Alive)
        {
            // Stopped before its buffer is released; unloading an alias leaves the clip's shared
            // samples in place.
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }
}
