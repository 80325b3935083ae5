using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>The sound-effect player: each effect on its own source, one sound of an effect at a time, nothing while sound is off.</summary>
public sealed class SePlayer : BaseBehaviour, ISePlayer
{
    private readonly Dictionary<int, AudioSource> sources = new();
    private int nextSeId = 1;

    /// <summary>The template whose settings every new source copies.</summary>
    public AudioSource? DefaultSource { get; set; }

    /// <summary>The effects by name; a null entry is an effect that is not there (yet).</summary>
    public Dictionary<string, AudioClip?> Clips { get; } = new(StringComparer.Ordinal);

    public float Volume { get; set; } = 1f;

    public Settings? Settings { get; set; }

    /// <summary>Whether sound effects are on.</summary>
    public bool SoundEnabled => SoundSettings.EffectsEnabled;

    /// <summary>Sources of effects played and not yet reused, by id.</summary>
    public IReadOnlyDictionary<int, AudioSource> Sources => sources;

    private Settings SoundSettings => Settings ?? UseCase.Settings.Instance;

    public int Play(string name)
    {
        var clip = Clips[name];
        foreach (var source in sources.Values)
        {
            if (source.IsPlaying && clip is not null && ReferenceEquals(source.Clip, clip))
            {
                source.Stop();
            }
        }
        if (!SoundSettings.EffectsEnabled || clip is null || clip.IsEmpty)
        {
            return -1;
        }
        var taken = TakeSource();
        taken.Volume = Volume;
        taken.Clip = clip;
        taken.Play();
        var id = nextSeId++;
        sources.Add(id, taken);
        return id;
    }

    public void PlayAndForget(string name) => Play(name);

    public void Stop(int id)
    {
        if (sources.TryGetValue(id, out var source) && source.IsPlaying)
        {
            source.Stop();
        }
    }

    public void StopAll() => ClearAllSources();

    /// <summary>Forgets every source without stopping it: effects already playing play to their end.</summary>
    public void ClearAllSources() => sources.Clear();

    public AudioSource? FindSourceOrDefault(int id) =>
        sources.TryGetValue(id, out var source) && source.IsPlaying ? source : null;

    public AudioSource? FindSourceOrDefault(string name)
    {
        var clip = Clips[name];
        foreach (var source in sources.Values)
        {
            if (source.IsPlaying && clip is not null && ReferenceEquals(source.Clip, clip))
            {
                return source;
            }
        }
        return null;
    }

    public AudioClip FindClip(string name)
    {
        var clip = Clips[name];
        if (clip is null || clip.IsEmpty)
        {
            throw new ArgumentException("SE \"" + name + "\" does not exist.");
        }
        return clip;
    }

    protected override void Start()
    {
        SoundSettings.OnEnabledEffects.Where(static on => !on).Subscribe(this, static (_, self) => self.ClearAllSources()).AddTo(this);
    }

    private AudioSource TakeSource()
    {
        foreach (var (id, source) in sources)
        {
            if (!source.IsPlaying)
            {
                sources.Remove(id);
                return source;
            }
        }
        var created = Scene.CreateObject("SeSource", Transform).AddComponent<AudioSource>();
        if (DefaultSource is not null)
        {
            created.Loop = DefaultSource.Loop;
            created.Volume = DefaultSource.Volume;
        }
        return created;
    }
}
