using Zerin.Logic;

namespace Game.Domain;

/// <summary>Makes balls; it holds no state of its own.</summary>
public sealed class Ball
{
    public GeneratedBall GenerateAt(IField field, Index3 startAt, Direction inDir, double progress) =>
        new(this, field, startAt, inDir, progress);
}
