using R3;

namespace Game.UseCase;

/// <summary>The player's three switches on the title screen.</summary>
public interface ISettings
{
    bool VibrationEnabled { get; }

    bool SoundEnabled { get; }

    bool GraphicLightened { get; }

    Observable<bool> OnGraphicLightened { get; }

    void EnableVibration(bool f);

    void EnableSound(bool f);

    void GraphicLighten(bool f);
}
