using Zerin.Logic;

namespace Game.Domain;

/// <summary>One block of a kicked pile moved; <see cref="KickedAt"/> is where the block the ball ran into stood before the kick.</summary>
public sealed record BlockKicked(Index3 KickedAt, BlockMoved Moved);
