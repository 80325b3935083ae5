namespace Zerin.Engine.Scenes;

/// <summary>The frame in which a move or turn is expressed.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
