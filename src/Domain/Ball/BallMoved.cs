using Zerin.Logic;

namespace Game.Domain;

// A value, so the step that publishes it allocates nothing; no subscriber keeps or compares it by reference.

/// <summary>A ball passed from one cell to the next, or bounced back into its own; the blocks are those standing there afterwards.</summary>
public readonly record struct BallMoved(GeneratedBall Ball, GeneratedBlock? FromBlock, GeneratedBlock? ToBlock, Index3 From, Index3 To);
