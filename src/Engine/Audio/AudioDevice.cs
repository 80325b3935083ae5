using Raylib_cs;
using Zerin.Engine.Native;

namespace Zerin.Engine.Audio;

/// <summary>
/// The sound output: raylib's mixer when a playback device opens, otherwise a silent device on which sources keep
/// time and state exactly as they would sound, so nothing that plays audio fails on a machine without one.
/// </summary>
public static class AudioDevice
{
    private static float masterVolume = 1f;

    /// <summary>True while raylib's mixer runs on a real playback device.</summary>
    public static bool IsReal { get; private set; }

    /// <summary>Counts device openings; native sounds loaded under an earlier one are stale.</summary>
    internal static int Generation { get; private set; }

    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsReal)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    /// <summary>Opens the playback device; returns false (and stays silent) when there is none.</summary>
    public static bool Open()
    {
        if (IsReal)
        {
            return true;
        }
        // The device's own lines (which card, which rate, or that there is none) are kept for the log, at
        // information level, along with whatever the system's sound libraries print while they look for a card.
        NativeLog.Install(TraceLogLevel.Info);
        IsReal = NativeLog.CaptureStandardError(NativeLogLevel.Info, static () =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        NativeLog.Install(TraceLogLevel.Warning);
        if (IsReal)
        {
            Generation++;
            Raylib.SetMasterVolume(masterVolume);
        }
        return IsReal;
    }

    public static void Close()
    {
        if (!IsReal)
        {
            return;
        }
        AudioSource.ReleaseAllVoices();
        Raylib.CloseAudioDevice();
        IsReal = false;
    }
}
