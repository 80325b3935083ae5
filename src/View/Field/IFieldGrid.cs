/*
 * Conversions chain through the continuous grid position: PlayableFieldPresenter.Goal turns the
 * goal's cell into its grid centre, then that into a view position for the light.
 */
using R3;
using Zerin.Logic;

namespace Game.View;

/// <summary>Converts between the field's cells, continuous grid positions, scene positions and screen pixels.</summary>
public interface IFieldGrid
{
    /// <summary>
    /// PlayableFieldPresenter calls this whenever its field reports a changed size.
    /// </summary>
    void Setup(Index2 size, IFieldView fieldView);

    Observable<Unit> OnSetup { get; }

    Vec2 FieldSize { get; }

    Vec2 BlockViewSize { get; }

    Index2 GridSize { get; }

    Vec3 GetViewPosFromScreenPos(Vec2 screenPos);

    Vec3 GetGridPosFromViewPos(Vec3 fieldPos);

    /// <summary>
    /// The result counts in the frame of the field's root, so Goal assigns it to a LocalPosition.
    /// </summary>
    Vec3 GetViewPosFromGridPos(Vec3 gridPos);

    Index3 GetLogicPosFromGridPos(Vec3 gridPos);

    Vec3 GetGridCenterPosFromLogicPos(Index3 logicPos);

    Vec3 GetGridPosFromLogicPos(Index3 logicPos, Vec2 posInBlock);

    bool TryGetFloorViewRectangleFromLogicPos(Index3 logicIndex, out Rectangle rect);

    Vec2 GetGridPos2DFromGridPos(Vec3 gridPos);

    Vec3 GetGridPosFromGridPos2D(Vec2 gridPos);
}
