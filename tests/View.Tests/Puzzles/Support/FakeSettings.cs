using Game.UseCase;
using R3;

namespace Game.View.Tests.Puzzles.Support;

/// <summary>Settings held in memory, so no test reads or writes the player's save slots.</summary>
public sealed class FakeSettings : ISettings
{
    private readonly ReactiveProperty<bool> graphicLightened = new(false);

    public bool VibrationEnabled { get; private set; }

    public bool SoundEnabled { get; private set; }

    public bool GraphicLightened => graphicLightened.Value;

    public Observable<bool> OnGraphicLightened => graphicLightened.Skip(1);

    public void EnableVibration(bool f) => VibrationEnabled = f;

    public void EnableSound(bool f) => SoundEnabled = f;

    public void GraphicLighten(bool f) => graphicLightened.Value = f;
}
