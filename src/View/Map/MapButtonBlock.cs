namespace Game.View;

/// <summary>One of the map screen's buttons standing beside a level: the button block, under the map screen's name.</summary>
public sealed class MapButtonBlock : ButtonBlock
{
}
