using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>A line over every screen while the player's progress could not be written to the disk.</summary>
public sealed class SaveFailureNotice : BaseBehaviour
{
    public const string Message = "Progress could not be saved.\nThe game goes on and saves at your next change.";

    /// <summary>Shown while unsaved, hidden otherwise.</summary>
    public GameObject? View { get; set; }

    public ProgressSaving? Progress { get; set; }

    public bool IsShown => View is { IsDestroyed: false } view && view.ActiveSelf;

    protected override void Awake()
    {
        View?.SetActive(false);
        (Progress ?? ProgressSaving.Instance).IsSaved
            .Subscribe(this, static (saved, self) => self.View?.SetActive(!saved))
            .AddTo(this);
    }
}
