namespace Game.View.Sound.Synthesis;

/// <summary>A mono effect that turns one input sample into one output sample and keeps its own state.</summary>
public interface ISampleProcessor
{
    float Process(float input);
}
