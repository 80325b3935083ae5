namespace Game.View.Sound.Synthesis;

/// <summary>Which output of a <see cref="StateVariableFilter"/> is heard.</summary>
public enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}
