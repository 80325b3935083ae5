using R3;

namespace Game.View;

/// <summary>What the puzzle screen and the background drag need of the world map's field presenter.</summary>
public interface IMapFieldPresenter
{
    /// <summary>Whether the map camera may be moved by the player now.</summary>
    bool EnableCameraOperation { get; }

    /// <summary>Leaves the puzzle for the map.</summary>
    void BackFromPuzzle();

    /// <summary>The map camera has settled after the player moved it.</summary>
    void OnCameraAdjusted();

    /// <summary>Map field presenters as they announce themselves; the latest is replayed to a new subscriber.</summary>
    static Observable<IMapFieldPresenter> OnGenerated =>
        MapFieldPresenter.OnGenerated.Select(static p => (object)p as IMapFieldPresenter).Where(static p => p is not null).Select(static p => p!);
}
