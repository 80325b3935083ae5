using Game.UseCase;
using Zerin.Platforms;

namespace Game.View;

/// <summary>What the built scene talks to; every member falls back to the game's own service.</summary>
public sealed class GameSceneOptions
{
    public Settings? Settings { get; init; }

    public ITitle? Title { get; init; }

    /// <summary>The title's web links, of which the screen offers those with an address; the title use case's when null.</summary>
    public TitleLinks? Links { get; init; }

    public IVibrate? Vibrate { get; init; }

    public Func<float>? ClearRate { get; init; }

    /// <summary>What confirming the quit question does.</summary>
    public Action? Quit { get; init; }

    /// <summary>Whether to render the synthesised sounds into the players (off in tests that do not listen).</summary>
    public bool LoadSounds { get; init; } = true;

    /// <summary>Sets the start-up routine's services before it starts; null leaves the game's own.</summary>
    public Action<ApplicationView>? ConfigureStartUp { get; init; }

    /// <summary>Whether the scene gets its start-up component at all.</summary>
    public bool WithStartUp { get; init; } = true;
}
