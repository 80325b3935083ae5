/*
 * Checks that the map's and the puzzle's fields have their lights on only while their own screen
 * is shown. Each case reaches its screen through a real transition from the title, then looks at
 * both fields.
 */
using Game.View.Tests.Support;

namespace Game.View.Tests.Shell;

public sealed class FieldLightsTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(GameScene.Title, false, false)]
    [InlineData(GameScene.Map, true, false)]
    [InlineData(GameScene.Puzzle, false, true)]
    public void Only_the_field_of_the_screen_shown_is_lit_by_its_lights(GameScene screen, bool mapLit, bool puzzleLit)
    {
        fixture.GoToTitle();
        if (screen != GameScene.Title)
        {
            fixture.Controller.ExitGameSceneWithTransition(screen);
            // The test asks only for the exit; the scene's own flow must commit the change.
            // Effects must be over too, so the lights are read in a settled state.
            Assert.True(fixture.Host.StepUntil(() => fixture.Controller.GameScene == screen && !fixture.Parts.Effects.IsAnyEffectPlaying(), 900));
        }

        Assert.Equal(mapLit, Lit(fixture.Parts.Map.Field));
        Assert.Equal(puzzleLit, Lit(fixture.Parts.Puzzle.Field));
    }

    /// <summary>
    /// Either rendering counts, so the check holds whichever one the field uses. An inactive parent
    /// makes both count as off.
    /// </summary>
    private static bool Lit(FieldScene field) =>
        field.StandardRendering.ActiveInHierarchy || field.LightweightRendering.ActiveInHierarchy;
}
