/*
 * Each setting lives in a property that only its own method writes; lightened graphics and kind
 * marks also announce each change through a subject.
 */
using Game.UseCase;
using R3;

namespace Game.View.Tests.Support;

/// <summary>Settings held in memory.</summary>
public sealed class TestSettings : ISettings
{
    private readonly Subject<bool> subjectGraphicLightened = new();
    private readonly Subject<bool> subjectKindMarksShown = new();

    public bool VibrationEnabled { get; private set; } = true;

    public bool SoundEnabled { get; private set; } = true;

    public bool GraphicLightened { get; private set; }

    public Observable<bool> OnGraphicLightened => subjectGraphicLightened;

    public bool KindMarksShown { get; private set; }

    public Observable<bool> OnKindMarksShown => subjectKindMarksShown;

    public void ShowKindMarks(bool f)
    {
        // Stored before it is pushed, so a subscriber that reads the property back finds the new
        // value. Setting the same value twice pushes twice.
        KindMarksShown = f;
        subjectKindMarksShown.OnNext(f);
    }

    public void EnableVibration(bool f) => VibrationEnabled = f;

    public void EnableSound(bool f) => SoundEnabled = f;

    public void GraphicLighten(bool f)
    {
        GraphicLightened = f;
        subjectGraphicLightened.OnNext(f);
    }
}
