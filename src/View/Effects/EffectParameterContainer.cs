using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The scene's effect registry: animations that must not be interrupted mark themselves as playing under an owner
/// and a key, and the rest of the presentation waits until nothing is marked before it lets the logic run or takes input.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Released in OnDestroy: a component's life is ended by its scene, not by a caller's Dispose.")]
public sealed partial class EffectParameterContainer : BaseBehaviour
{
    private readonly Dictionary<object, HashSet<string>> playingEffects = new();
    private readonly Subject<(object Owner, string Key)> subjectEffectPlayBegan = new();
    private readonly Subject<(object Owner, string Key)> subjectEffectPlayEnded = new();

    /// <summary>An owner went from idle to busy (or had its only key marked again).</summary>
    public Observable<(object Owner, string Key)> OnEffectPlayBegan => subjectEffectPlayBegan;

    /// <summary>An owner went back to idle.</summary>
    public Observable<(object Owner, string Key)> OnEffectPlayEnded => subjectEffectPlayEnded;

    /// <summary>Whether anything is playing, published after each began or ended event when it differs from the last value this subscriber saw.</summary>
    public Observable<bool> OnAllEffectPlayChanged =>
        subjectEffectPlayBegan.Merge(subjectEffectPlayEnded).Select(_ => IsAnyEffectPlaying()).DistinctUntilChanged();

    public Observable<Unit> OnAnyEffectPlayBegan => OnAllEffectPlayChanged.Where(static playing => playing).AsUnitObservable();

    public Observable<Unit> OnAllEffectPlayEnded => OnAllEffectPlayChanged.Where(static playing => !playing).AsUnitObservable();

    public void MarkAsEffectPlaying(object owner, string key, bool f)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(key);
        if (f)
        {
            if (!playingEffects.TryGetValue(owner, out var keys))
            {
                keys = new HashSet<string>();
                playingEffects.Add(owner, keys);
            }
            keys.Add(key);
            if (keys.Count == 1)
            {
                Publish(subjectEffectPlayBegan, (owner, key));
            }
            return;
        }
        if (playingEffects.TryGetValue(owner, out var marked))
        {
            marked.Remove(key);
            if (marked.Count > 0)
            {
                return;
            }
            playingEffects.Remove(owner);
        }
        Publish(subjectEffectPlayEnded, (owner, key));
    }

    public bool IsEffectPlaying(object owner, string key)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return playingEffects.TryGetValue(owner, out var keys) && keys.Contains(key);
    }

    public bool IsEffectPlaying(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return playingEffects.ContainsKey(owner);
    }

    public bool IsAnyEffectPlaying() => playingEffects.Count > 0;

    private static void Publish(Subject<(object Owner, string Key)> subject, (object Owner, string Key) mark)
    {
        if (!subject.IsDisposed)
        {
            subject.OnNext(mark);
        }
    }

    protected override void OnDestroy()
    {
        // Whoever still listens hears the streams end with the scene; marks released later publish nothing.
        subjectEffectPlayBegan.Dispose();
        subjectEffectPlayEnded.Dispose();
        base.OnDestroy();
    }

    public void ClearAllMarks(bool notice)
    {
        // The marks are forgotten before anyone hears of it, so listeners see an idle registry and may mark anew
        // without their marks being wiped or the walk over the marks being broken.
        var pairs = new List<(object Owner, string Key)>();
        foreach (var (owner, keys) in playingEffects)
        {
            foreach (var key in keys)
            {
                pairs.Add((owner, key));
            }
        }
        playingEffects.Clear();
        if (!notice)
        {
            return;
        }
        foreach (var pair in pairs)
        {
            Publish(subjectEffectPlayEnded, pair);
        }
    }
}
