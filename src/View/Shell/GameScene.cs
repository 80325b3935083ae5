namespace Game.View;

/// <summary>The four screens that share the one scene.</summary>
public enum GameScene
{
    Launch = 0,
    Puzzle = 1,
    Map = 2,
    Title = 3,
}
