using Zerin.View;

namespace Zerin.Toolkit.Tests;

public sealed class ReferencesTests
{
    // The toolkit serves every screen and the tools; the game's rules must stay out of its reach, so that the domain can
    // change without the toolkit being rebuilt around it. The log and the file folders are all it takes from the game.
    [Fact]
    public void The_toolkit_takes_the_log_and_the_folders_but_not_the_domain()
    {
        var referenced = typeof(BaseBehaviour).Assembly.GetReferencedAssemblies().Select(name => name.Name).ToList();

        Assert.Contains("Game.Application", referenced);
        Assert.DoesNotContain("Game.Domain", referenced);
    }
}
