namespace Zerin.Engine.Testing;

/// <summary>A step of a presentation test did not hold; the message names the step.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string message)
        : base(message)
    {
    }

    public StepFailedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
