using Zerin.Logic;

namespace Game.Domain;

/// <summary>An enemy of a level together with the cell where it stands.</summary>
public class PlacedEnemy
{
    /// <summary>Null only when stored data named no enemy.</summary>
    public Enemy? Enemy { get; }

    public Index3 FieldIndex { get; }

    public PlacedEnemy(Enemy? enemy, Index3 fieldIndex)
    {
        Enemy = enemy;
        FieldIndex = fieldIndex;
    }
}
