/*
 * Streams a looping clip through raylib from an unmanaged copy of its WAV bytes that the voice
 * owns. The constructor loads the stream, and Update must then run each frame to keep it fed.
 * Native stream calls after construction are guarded by Alive, so a voice that outlives its device
 * goes quiet instead of passing a stale handle to raylib.
 */
using Raylib_cs;

namespace Zerin.Engine.Audio;

/// <summary>A looping voice, streamed by raylib from the clip's WAV image so the loop has no gap.</summary>
internal sealed unsafe class MusicVoice : AudioVoice
{
    private readonly Music music;
    /// <summary>
    /// Device generation at load time; once AudioDevice.Generation differs, the stream belongs to a
    /// closed device.
    /// </summary>
    private readonly int generation;
    // raylib's WAV decoder reads from this memory for as long as the stream lives, so it must not move.
    private readonly byte* wav;
    private bool paused;

    public MusicVoice(AudioClip clip)
        : base(clip, true)
    {
        var bytes = clip.GetWav();
        wav = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(wav, bytes.Length));
        fixed (byte* ext = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, wav, bytes.Length);
        }
        var m = music;
        m.Looping = true;
        music = m;
        generation = AudioDevice.Generation;
    }

    private bool Alive => AudioDevice.IsReal && generation == AudioDevice.Generation && music.CtxData != null;

    public override bool IsPlaying => Alive && !paused && Raylib.IsMusicStreamPlaying(music);

    public override bool IsPaused => Alive && paused;

    public override float Time => Alive ? Raylib.GetMusicTimePlayed(music) : 0f;

    public override void Play(float volume)
    {
        if (!Alive)
        {
            return;
        }
        paused = false;
        // Stopping first rewinds the stream, so Play starts from the beginning even when the music
        // is already playing or paused.
        Raylib.StopMusicStream(music);
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
    }

    public override void Stop()
    {
        paused = false;
        if (Alive)
        {
            Raylib.StopMusicStream(music);
        }
    }

    public override void Pause()
    {
        // Only a playing stream can become paused, so Resume cannot start one that was stopped.
        if (Alive && Raylib.IsMusicStreamPlaying(music))
        {
            Raylib.PauseMusicStream(music);
            paused = true;
        }
    }

    public override void Resume()
    {
        if (Alive && paused)
        {
            Raylib.ResumeMusicStream(music);
            paused = false;
        }
    }

    public override void SetVolume(float volume)
    {
        if (Alive)
        {
            Raylib.SetMusicVolume(music, volume);
        }
    }

    public override void Update(float deltaSeconds)
    {
        // raylib refills a music stream's buffers only in this call; the elapsed time is not
        // needed.
        if (Alive && !paused)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    public override void Dispose()
    {
        if (Alive)
        {
            Raylib.UnloadMusicStream(music);
        }
        // Freed even when the device is gone, since the voice owns this memory; it must come after
        // the unload because the decoder reads from it.
        System.Runtime.InteropServices.NativeMemory.Free(wav);
    }
}
