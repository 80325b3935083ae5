/*
 * Lets callers drive one attempt and follow it: Start or StartForceAt begins it, Update feeds it
 * elapsed time, and RunBall hands the turn to the ball. The observables report what follows from
 * those calls. PlayableField makes the ball as play starts, so Ball can be null before then.
 */
using R3;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>A field in play: states, turns, hands, the ball and the enemies' attacks.</summary>
public interface IPlayableField : IField
{
    PlayingState State { get; }

    void Start();

    void StartForceAt(Index3 at, Direction to);

    Observable<IField> OnGameStarted { get; }

    void Update(float time);

    Observable<GeneratedBall> OnGameClear { get; }

    Observable<GeneratedBall> OnGameOver { get; }

    int Hands { get; }

    Observable<int> OnHandSet { get; }

    int RetryNum { get; }

    bool IsOperationTurn { get; }

    PuzzleTurn Turn { get; }

    Observable<PuzzleTurn> OnTurnChanged { get; }

    GeneratedBall? Ball { get; }

    Observable<GeneratedBall> OnBallAdded { get; }

    Observable<int> OnBallRemoved { get; }

    void RunBall();

    void RunBallForceTo(Direction toDir);

    Observable<GeneratedEnemy> OnEnemyAttacked { get; }

    Vec2 BlockExtrusion(Vec2 curFieldPos, Vec2 toFieldPos, out ExtrudeReason reason);
}
