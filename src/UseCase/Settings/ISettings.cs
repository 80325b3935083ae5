using R3;

namespace Game.UseCase;

/// <summary>The player's switches on the title screen, as the field's views read them.</summary>
public interface ISettings
{
    bool VibrationEnabled { get; }

    bool SoundEnabled { get; }

    bool GraphicLightened { get; }

    Observable<bool> OnGraphicLightened { get; }

    /// <summary>Whether blocks carry a mark of their kind besides their colour; off where a settings source has no such switch.</summary>
    bool KindMarksShown => false;

    /// <summary>Each change of <see cref="KindMarksShown"/>.</summary>
    Observable<bool> OnKindMarksShown => Observable.Empty<bool>();

    void EnableVibration(bool f);

    void EnableSound(bool f);

    void GraphicLighten(bool f);
}
