using Zerin.Logic;

namespace Game.Domain;

/// <summary>A ball passed from one cell to the next, or bounced back into its own; the blocks are those standing there afterwards.</summary>
public sealed record BallMoved(GeneratedBall Ball, GeneratedBlock? FromBlock, GeneratedBlock? ToBlock, Index3 From, Index3 To);
