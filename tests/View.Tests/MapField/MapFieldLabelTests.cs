/*
 * Checks the labels above the map's levels: where they stand, what texts and plates they show for
 * a clear record, and how a saved record reaches them. The placement and saving tests load the map
 * and read the labels its MapFieldView made. The tests of a single record build a label by hand
 * with NewLabel and call Setup on it, so they need no loaded map.
 */
using Game.Domain;
using Zerin.Logic;

namespace Game.View.Tests.MapField;

public sealed class MapFieldLabelTests : IDisposable
{
    /// <summary>
    /// The need values decide the columns: the first level stands at 1 + need, and each later one 3
    /// + need cells after the one before. That gives A at 1 + 2 = 3, B at 3 + 3 + 0 = 6 and C at 6
    /// + 3 + 1 = 10.
    /// </summary>
    private static readonly MapData Labelled = new(
        "M",
        "labels",
        [MapStage.Level("A", need: 2), MapStage.Level("B", need: 0, minHand: 4, pointOnClearMinHand: 0), MapStage.Level("C", need: 1, minHand: 3)]);

    private static readonly MapData Other = new("N", "another map", [MapStage.Level("Z")]);

    private readonly MapStage stage = new(MapStage.Build(Labelled, Other));

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Labels_stand_on_row_five_above_each_level_half_a_cell_towards_the_camera()
    {
        Assert.Equal(
            [("A", new Index3(3, 5, 0)), ("B", new Index3(6, 5, 0)), ("C", new Index3(10, 5, 0))],
            MapFieldView.LabelCells(Labelled).Select(c => (c.Level.LevelId!, c.Cell)));

        stage.Load();
        var labels = LabelView().LabelViews;
        var grid = stage.Field.FieldGrid;
        // The half cell is taken off z in grid space, before the conversion to view space, so the
        // expected value goes through the same grid conversion as the field.
        var expected = grid.GetViewPosFromGridPos(grid.GetGridCenterPosFromLogicPos(new Index3(6, 5, 0)) + new Vec3(0, 0, -0.5)).ToVector3();
        Assert.Equal(expected, labels["B"].Transform.LocalPosition);
        Assert.Equal(["1", "2", "3"], new[] { "A", "B", "C" }.Select(id => labels[id].LevelNoText!.Text));
    }

    /// <summary>
    /// The rows are used with level C, whose hand target is 3. A best of 0 is written as a dash,
    /// even when the level counts as cleared within its target, as in the last row.
    /// </summary>
    public static TheoryData<bool, bool, int, string, string, bool> Records => new()
    {
        // cleared, under min, best hands → clear text, hand text, number background shown
        { false, false, 0, "not\nclear", "hand\n-/3", false },
        { true, false, 5, "clear", "hand\n5/3", false },
        { true, true, 3, "clear", "hand\n3/3", true },
        { true, true, 0, "clear", "hand\n-/3", true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_level_with_a_hand_bonus_shows_its_record(bool cleared, bool underMin, int best, string clearText, string minText, bool numberBackground)
    {
        var label = NewLabel();
        var record = new MapLevelClearData("M", "C", cleared, underMin, best);

        // Setup takes a zero-based index, so index 2 is shown as number 3.
        label.Setup(2, Labelled.MapLevels[2], record);

        Assert.Equal("3", label.LevelNoText!.Text);
        Assert.Equal(clearText, label.ClearText!.Text);
        Assert.Equal(minText, label.MinText!.Text);
        Assert.Equal(1f, label.MinText.Color.A);
        Assert.Equal(numberBackground, label.LevelNoBackground!.Enabled);
        Assert.Equal(cleared, label.ClearBackground!.Enabled);
        Assert.Equal(!cleared, label.ClearBlockBaseRenderer!.Enabled);
        Assert.Equal(underMin, label.MinBackground!.Enabled);
        Assert.Equal(!underMin, label.MinBlockBaseRenderer!.Enabled);
    }

    [Fact]
    public void A_level_without_a_hand_bonus_hides_its_hand_text_and_both_hand_plates()
    {
        var label = NewLabel();
        // Level B has a target of 4 but pays 0 for meeting it, and that makes it a level without a
        // hand bonus. Its text is still written, as the last assertion shows, and is hidden only
        // by an alpha of 0. The number background then follows the clear alone.
        label.Setup(1, Labelled.MapLevels[1], null);
        Assert.False(label.LevelNoBackground!.Enabled);

        label.UpdateClearData(new MapLevelClearData("M", "B", true, false, 6));

        Assert.Equal(0f, label.MinText!.Color.A);
        Assert.False(label.MinBackground!.Enabled);
        Assert.False(label.MinBlockBaseRenderer!.Enabled);
        Assert.True(label.LevelNoBackground.Enabled);
        Assert.Equal("hand\n6/4", label.MinText.Text);
    }

    [Fact]
    public void A_saved_clear_record_updates_its_label_and_records_of_other_maps_are_left_alone()
    {
        stage.Load();
        var label = LabelView().LabelViews["A"];
        Assert.Equal("not\nclear", label.ClearText!.Text);

        GameInstaller.LevelClearRepository.SaveAsCleared("A", 1);
        // Map N is in the database but is not the loaded one, so no label here belongs to its
        // level Z. The empty error list at the end shows that such a record passes without an
        // exception.
        GameInstaller.MapLevelClearRepository.Save(new MapLevelClearData("N", "Z", true, true, 1));
        stage.Host.Step();

        Assert.Equal("clear", label.ClearText.Text);
        Assert.Equal("hand\n1/2", label.MinText!.Text);
        Assert.Empty(stage.Errors);
    }

    private MapFieldView LabelView() => stage.Field.GameObject.GetComponent<MapFieldView>()!;

    /// <summary>
    /// Assigns the three texts and five sprite renderers that the tests read. The sprites sit on
    /// child objects of their own, so that each can be switched on or off and checked separately.
    /// </summary>
    private MapFieldLabelView NewLabel()
    {
        var go = stage.Host.Scene.CreateObject("label");
        var label = go.AddComponent<MapFieldLabelView>();
        label.LevelNoText = go.AddComponent<TextRenderer>();
        label.ClearText = stage.Host.Scene.CreateObject("clear", go.Transform).AddComponent<TextRenderer>();
        label.MinText = stage.Host.Scene.CreateObject("min", go.Transform).AddComponent<TextRenderer>();
        label.LevelNoBackground = stage.Host.Scene.CreateObject("a", go.Transform).AddComponent<SpriteRenderer>();
        label.ClearBackground = stage.Host.Scene.CreateObject("b", go.Transform).AddComponent<SpriteRenderer>();
        label.ClearBlockBaseRenderer = stage.Host.Scene.CreateObject("c", go.Transform).AddComponent<SpriteRenderer>();
        label.MinBackground = stage.Host.Scene.CreateObject("d", go.Transform).AddComponent<SpriteRenderer>();
        label.MinBlockBaseRenderer = stage.Host.Scene.CreateObject("e", go.Transform).AddComponent<SpriteRenderer>();
        return label;
    }
}
