using R3;

namespace Game.View;

/// <summary>
/// The screen changes as the map screen takes part in them: the map entered, left and arrived at, requests to leave
/// it, and the requests it makes itself. The shell's screen controller stands behind it in the game.
/// </summary>
public interface IMapScreenFlow
{
    bool IsMapScene { get; }

    /// <summary>The map became the current screen; fires at once for a subscriber while it is current.</summary>
    Observable<Unit> OnMapSceneEntered { get; }

    Observable<Unit> OnMapSceneExited { get; }

    /// <summary>The map screen finished its showing effect.</summary>
    Observable<Unit> OnMapTransitionEnded { get; }

    /// <summary>Every request to leave a screen: whether the requested screen is the map.</summary>
    Observable<bool> OnExitTransitionHeadingToMap { get; }

    /// <summary>A request to leave the map: the action commits the change to the requested screen.</summary>
    Observable<Action> OnExitFromMap { get; }

    void ExitToMap();

    void ExitToPuzzle();

    void ExitToTitle();

    /// <summary>Reports that the map screen has finished showing.</summary>
    void EnteredMap();
}
