using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>The music player: one track at a time, silent while music is off, restarting the last track when it is switched on.</summary>
public sealed class BgmPlayer : BaseBehaviour, IBgmPlayer
{
    private string playingName = string.Empty;
    private Tween stopping;

    public AudioSource Source { get; set; } = null!;

    /// <summary>The tracks by name; a null entry is a track that is not there (yet).</summary>
    public Dictionary<string, AudioClip?> Clips { get; } = new(StringComparer.Ordinal);

    public float Volume { get; set; } = 0.8f;

    /// <summary>The settings whose music switch this player follows; the game's when not set.</summary>
    public Settings? Settings { get; set; }

    public bool IsPlaying => Source.IsPlaying;

    /// <summary>The current track while it plays, else the empty text.</summary>
    public string PlayingName => IsPlaying ? playingName : string.Empty;

    /// <summary>Whether music is on (the component's own switch is <c>Enabled</c>).</summary>
    public bool SoundEnabled => SoundSettings.MusicEnabled;

    private Settings SoundSettings => Settings ?? UseCase.Settings.Instance;

    public void Play(string name, float fadeSec)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (PlayingName == name)
        {
            return;
        }
        playingName = name;
        if (!SoundSettings.MusicEnabled)
        {
            return;
        }
        // A stop still fading must not silence the track that replaces it.
        stopping.Kill();
        Source.Volume = Volume;
        Source.Clip = FindOrDefaultClip(name);
        if (Source.Clip is { IsEmpty: false })
        {
            Source.Play();
        }
    }

    public void Stop(float fadeSec)
    {
        playingName = string.Empty;
        stopping.Kill();
        if (fadeSec <= 0f)
        {
            Source.Volume = 0f;
            Source.Stop();
            return;
        }
        var source = Source;
        stopping = Tween.Value(() => source.Volume, v => source.Volume = v, 0f, fadeSec).OnComplete(source.Stop);
    }

    public void Pause() => Source.Pause();

    public void Resume()
    {
        if (SoundSettings.MusicEnabled)
        {
            Source.Resume();
        }
    }

    public AudioClip? FindOrDefaultClip(string name) => Clips[name];

    public AudioClip FindClip(string name)
    {
        var clip = FindOrDefaultClip(name);
        if (clip is null || clip.IsEmpty)
        {
            throw new ArgumentException("BGM \"" + name + "\" does not exist.");
        }
        return clip;
    }

    /// <summary>
    /// Puts a track in place once it is ready (the music is rendered while the game starts); the track asked for
    /// while it was missing starts now.
    /// </summary>
    public void SetClip(string name, AudioClip? clip)
    {
        Clips[name] = clip;
        if (playingName == name && !IsPlaying && SoundSettings.MusicEnabled && clip is { IsEmpty: false })
        {
            var requested = playingName;
            playingName = string.Empty;
            Play(requested, 0f);
        }
    }

    protected override void Start()
    {
        SoundSettings.OnEnabledMusic.Subscribe(this, static (on, self) =>
        {
            if (on)
            {
                if (self.playingName.Length > 0)
                {
                    self.Play(self.playingName, 0f);
                }
                return;
            }
            var remembered = self.playingName;
            self.Stop(0f);
            self.playingName = remembered;
        }).AddTo(this);
    }

    protected override void OnDestroy() => stopping.Kill();
}
