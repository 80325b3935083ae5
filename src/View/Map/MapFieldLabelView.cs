/*
 * Shows one map level's number, clear state and best hand count through text and sprite renderers,
 * skipping whichever of them is null. Setup has to run first, because it stores the level data
 * that UpdateClearData reads. After that, UpdateClearData can be called alone to redraw the label
 * from newer clear data.
 */
using System.Globalization;
using System.Text;
using Game.Domain;
using Zerin.View;

namespace Game.View;

/// <summary>The label under one level block of the map: the level's number, whether it is cleared and the best hands against the target.</summary>
public sealed class MapFieldLabelView : BaseBehaviour
{
    public const string ClearedText = "clear";
    public const string NotClearedText = "not\nclear";
    public const string HandFormat = "hand\n{0}/{1}";
    private static readonly CompositeFormat HandFormatComposite = CompositeFormat.Parse(HandFormat);
    public const string NoHandText = "-";

    private IMapLevelData? mapLevelData;

    public TextRenderer? LevelNoText { get; set; }

    public TextRenderer? ClearText { get; set; }

    public TextRenderer? MinText { get; set; }

    public SpriteRenderer? LevelNoBackground { get; set; }

    public SpriteRenderer? ClearBackground { get; set; }

    public SpriteRenderer? ClearBlockBaseRenderer { get; set; }

    public SpriteRenderer? MinBackground { get; set; }

    public SpriteRenderer? MinBlockBaseRenderer { get; set; }

    public IMapLevelData? MapLevelData => mapLevelData;

    /// <summary>
    /// levelNo counts from zero, so 0 is shown as "1".
    /// </summary>
    public void Setup(int levelNo, IMapLevelData mapLevelData, IMapLevelClearData? clearData)
    {
        ArgumentNullException.ThrowIfNull(mapLevelData);
        if (LevelNoText is not null)
        {
            LevelNoText.Text = (levelNo + 1).ToString(CultureInfo.InvariantCulture);
        }
        this.mapLevelData = mapLevelData;
        UpdateClearData(clearData);
    }

    public void UpdateClearData(IMapLevelClearData? clearData)
    {
        var level = mapLevelData ?? throw new InvalidOperationException("MapFieldLabelView is not set up");
        // Null clear data makes both flags false, so a level without a record is drawn as not
        // cleared.
        var cleared = clearData is { ClearBonusGotten: true };
        var underMin = clearData is { ClearUnderMinHandBonusGotten: true };
        var minBonus = level.PointOnClearMinHand > 0;

        // Lit once nothing is left to earn: a clear is enough when the hand bonus is worth 0
        // points, otherwise that bonus must be taken too.
        Show(LevelNoBackground, cleared && (level.PointOnClearMinHand == 0 || underMin));
        if (ClearText is not null)
        {
            ClearText.Text = cleared ? ClearedText : NotClearedText;
        }
        Show(ClearBackground, cleared);
        Show(ClearBlockBaseRenderer, !cleared);
        if (MinText is not null)
        {
            // A best of 7 against a target of 5 gives "7/5" on the second line; with no positive
            // best it reads "-/5".
            var best = clearData is { MinHand: > 0 } ? clearData.MinHand.ToString(CultureInfo.InvariantCulture) : NoHandText;
            MinText.Text = string.Format(CultureInfo.InvariantCulture, HandFormatComposite, best, level.MinHand);
            // Without a hand bonus the text is still written, but zero alpha hides it.
            MinText.Color = minBonus ? SceneValues.TextDark : SceneValues.TextDark with { A = 0f };
        }
        // At most one of these two sprites shows, and neither when the level has no hand bonus.
        Show(MinBackground, minBonus && underMin);
        Show(MinBlockBaseRenderer, minBonus && !underMin);
    }

    private static void Show(Renderer? renderer, bool f)
    {
        if (renderer is not null)
        {
            renderer.Enabled = f;
        }
    }
}
