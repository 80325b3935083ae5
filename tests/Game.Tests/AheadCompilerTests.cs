namespace Game.Tests;

/// <summary>Compiling the game's code ahead, beside the game thread, must run none of it.</summary>
public sealed class AheadCompilerTests
{
    [Fact]
    public async Task Compiling_an_assembly_ahead_runs_no_static_constructor_and_no_method()
    {
        var compiling = AheadCompiler.Start([typeof(Touched).Assembly], [], threads: 2);
        AheadCompiler.Release();
        await compiling.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.True(AheadCompiler.Compiled > 0);
        Assert.False(Witness.Constructed, "a static constructor ran while compiling");
        Assert.False(Witness.Called, "a method ran while compiling");
        Assert.Equal(2, Touched.Twice(1));
        Assert.True(Witness.Constructed && Witness.Called);
    }

    // Kept apart from the class it watches, so that reading it runs nothing of that class.
    private static class Witness
    {
        public static bool Constructed;
        public static bool Called;
    }

    private static class Touched
    {
        private static readonly List<int> Values = Make();

        public static int Twice(int value)
        {
            Witness.Called = true;
            Values.Add(value);
            return value * 2;
        }

        private static List<int> Make()
        {
            Witness.Constructed = true;
            return [];
        }
    }
}
