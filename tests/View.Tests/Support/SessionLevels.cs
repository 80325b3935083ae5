using Game.View.Tests.Puzzles;

namespace Game.View.Tests.Support;

/// <summary>Levels of the packed map that the whole-game tests play, with the level tool's optimal hands.</summary>
internal static class SessionLevels
{
    public const string First = "11a6f501-e23b-4be7-8ffd-7cc9a830da98";
    public const string FirstHands = "run run run";
    public const string Second = "50915e2c-2ad3-4bcd-b659-db1efc233f35";
    public const string SecondHands = "run 2,2>2,1 run";

    /// <summary>Level 11: its first hand moves a normal block carrying a stone, a column of two.</summary>
    public const string LowBridge = "31f13a15-22f8-4d37-8ed1-ee83b211bec4";
    public const string LowBridgeHands = "2,1>0,2 2,0>2,1 run";

    /// <summary>Level 16: one enemy at (4, 3) watching left along the top row.</summary>
    public const string Watcher = "ada89d68-7cb4-45f0-a948-151f41a6e58e";
    public const string WatcherHands = "2,3>0,0 0,0>2,1";

    /// <summary>Level 17: an enemy at (4, 1) watching left along the ball's row.</summary>
    public const string LongThrow = "bca0249c-9e66-49b4-a44d-3bccc06faf73";

    /// <summary>A hand on Long Throw that blocks the kick, so the ball bounces back and the enemy shoots it.</summary>
    public const string LongThrowShot = "0,2>3,1";

    /// <summary>Level 12: its ball breaks a brick carrying a normal block, which drops into its place.</summary>
    public const string BreakAndDrop = "a1d52fe7-f144-45b7-9da4-df17b475ac62";
    public const string BreakAndDropHands = "run run run";

    /// <summary>Level 15: no run button; its third hand grabs the column where the hidden run button is projected.</summary>
    public const string HandsOnly = "86dfc081-9880-46c4-82c6-67848402ffae";
    public const string HandsOnlyHands = "0,0>1,2 1,3>3,2 1,2>0,0";
}
