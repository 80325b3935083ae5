using R3;
using Zerin.View;

namespace Game.View;

/// <summary>The presenter of a playable field on screen; it announces every new one so the cameras can frame it.</summary>
public sealed class PlayableFieldPresenter : BaseBehaviour
{
    private static readonly Subject<PlayableFieldPresenter> subjectGenerated = new();

    /// <summary>Every playable field presenter as it starts.</summary>
    public static Observable<PlayableFieldPresenter> OnGenerated => subjectGenerated;

    protected override void Start() => subjectGenerated.OnNext(this);
}
