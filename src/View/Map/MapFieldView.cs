/*
 * Lays one label per map level along the row beside the path and matches clear records to those
 * labels by level id. Init does the setup: it walks the cells from LabelCells, creates and places
 * a label for each level, files it in a dictionary, then subscribes to saved clear records. From
 * then on each record saved for the current map goes through UpdateLevelClearView, which finds the
 * label in that dictionary, so Init has to run before any update.
 */
using Game.Domain;
using R3;
using Zerin.Logic;
using Zerin.View;

namespace Game.View;

/// <summary>Puts a label under every level block of the map and keeps it up to date with the player's clear records.</summary>
public sealed class MapFieldView : BaseBehaviour, IMapFieldView
{
    /// <summary>The row beside the map's path where the labels stand.</summary>
    public const int LabelRow = 5;

    private readonly Dictionary<string, MapFieldLabelView> labelViews = new();
    private List<IMapLevelClearData> clearDataList = new();
    private IDisposable? savedSubscription;

    public Template<MapFieldLabelView>? LabelViewTemplate { get; set; }

    public IFieldGrid? FieldGrid { get; set; }

    public Transform? ParentOfLabel { get; set; }

    public IMapData? Map { get; private set; }

    public IReadOnlyList<IMapLevelClearData> ClearDataList => clearDataList;

    public IReadOnlyDictionary<string, MapFieldLabelView> LabelViews => labelViews;

    /// <summary>The cells above which the labels of the map's levels stand, in the map's order.</summary>
    public static IEnumerable<(MapLevelData Level, Index3 Cell)> LabelCells(IMapData map)
    {
        // This is an iterator, so the null check runs when enumeration starts, not when the method
        // is called.
        ArgumentNullException.ThrowIfNull(map);
        var sum = 0;
        foreach (var level in map.MapLevels)
        {
            // The sum is the length of path used up by earlier levels. With gaps of 2 and then 1,
            // the first label stands at x = 0 + 2 + 1 = 3, the sum becomes 5, and the second
            // stands at x = 5 + 1 + 1 = 7.
            yield return (level, new Index3(sum + level.NeedPointFromPrevLevel + 1, LabelRow, 0));
            // A level takes its gap, its two-stone bridge and its own block.
            sum += level.NeedPointFromPrevLevel + 3;
        }
    }

    public void Init(IMapData mapData, IEnumerable<IMapLevelClearData> clearDataList)
    {
        ArgumentNullException.ThrowIfNull(mapData);
        ArgumentNullException.ThrowIfNull(clearDataList);
        Map = mapData;
        this.clearDataList = clearDataList.ToList();
        if (mapData.MapLevels is { } levels)
        {
            var levelNo = 0;
            foreach (var (level, cell) in LabelCells(mapData))
            {
                // Null for a level without a record; the first match wins if the list holds
                // several.
                var record = this.clearDataList.FirstOrDefault(r => r.LevelId == level.LevelId);
                var label = CreateLabel();
                label.Setup(levelNo, level, record);
                if (FieldGrid is { } grid)
                {
                    var view = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(cell) + new Vec3(0, 0, -0.5));
                    label.Transform.LocalPosition = view.ToVector3();
                }
                labelViews[level.LevelId ?? string.Empty] = label;
                levelNo++;
            }
        }
        // Subscribed once, however often Init runs: the filter reads Map afresh for each record,
        // so it follows a later map without a second subscription.
        savedSubscription ??= GameInstaller.MapLevelClearRepository.OnSaved
            // Records of another map's levels have no label here.
            .Where(this, static (record, self) => record.MapId == self.Map?.Id)
            .Subscribe(this, static (record, self) => self.UpdateLevelClearView(record))
            .AddTo(this);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Kept: a clear saved for a label already gone has always been reported as a null reference.")]
    public void UpdateLevelClearView(IMapLevelClearData clearData)
    {
        ArgumentNullException.ThrowIfNull(clearData);
        // An id that has no label throws KeyNotFoundException here, before the destroyed check.
        var label = labelViews[clearData.LevelId ?? string.Empty];
        if (label.IsDestroyed)
        {
            throw new NullReferenceException("MapFieldLabelView of " + clearData + " is not created");
        }
        label.UpdateClearData(clearData);
    }

    private MapFieldLabelView CreateLabel()
    {
        var template = LabelViewTemplate ?? throw new InvalidOperationException("MapFieldView のラベルのテンプレートがありません");
        var label = template.Instantiate(ParentOfLabel);
        label.GameObject.SetActive(true);
        return label;
    }
}
