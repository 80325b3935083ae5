namespace Game.Tests;

/// <summary>Compiling the game's code ahead, beside the game thread, must run none of it.</summary>
public sealed class AheadCompilerTests
{
    [Fact]
    public async Task Compiling_an_assembly_ahead_runs_no_static_constructor_and_no_method()
    {
        Assert.False(Touched.Constructed);

        var compiling = AheadCompiler.Start([typeof(Touched).Assembly], [], threads: 2);
        AheadCompiler.Release();
        await compiling.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.True(AheadCompiler.Compiled > 0);
        Assert.False(Touched.Constructed, "the static constructor ran while compiling");
        Assert.False(Touched.Called, "a method ran while compiling");
        Assert.Equal(2, Touched.Twice(1));
        Assert.True(Touched.Constructed);
    }

    private static class Touched
    {
        private static readonly List<int> Values = Make();

        public static bool Constructed { get; private set; }

        public static bool Called { get; private set; }

        public static int Twice(int value)
        {
            Called = true;
            Values.Add(value);
            return value * 2;
        }

        private static List<int> Make()
        {
            Constructed = true;
            return [];
        }
    }
}
