using Zerin.Logic;

namespace Game.Domain;

/// <summary>A generated block went from one cell to another.</summary>
public sealed record BlockMoved(GeneratedBlock Block, Index3 From, Index3 To);
