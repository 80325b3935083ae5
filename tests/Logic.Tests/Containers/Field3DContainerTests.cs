/*
 * Pins the behaviour of a fixed-size three-dimensional grid of nullable references: its size
 * limits, bounds errors, overwrite rules, clearing and text form. Each test builds its own
 * container, since the tests change it. The central rule is that an occupied cell is protected:
 * the indexer throws, SetValue returns false, and only the force flag or a clear lets the content
 * change. Error messages and the text form are compared character by character, so rewording
 * either one fails here.
 */
namespace Zerin.Logic.Tests.Containers;

public class Field3DContainerTests
{
    /// <summary>
    /// A plain class without its own equality, so two cells with the same name are still different
    /// objects. The name shows up in error messages and in the text form.
    /// </summary>
    public sealed class Cell(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The three sizes differ, so code that mixes up two axes gives a wrong answer instead of
    /// passing by chance.
    /// </summary>
    private static Field3DContainer<Cell> Make() => new(new Index3(2, 3, 6));

    [Fact]
    public void Size_reads_as_width_height_depth()
    {
        var container = Field3DContainer<Cell>.Create(new Index3(2, 3, 6));
        Assert.Equal((2, 3, 6), (container.Width, container.Height, container.Depth));
        Assert.Equal(new Index3(2, 3, 6), container.Size);
    }

    /// <summary>
    /// Zero and negative sizes fail in the constructor and in Create with the same text.
    /// ArgumentException adds the parameter name to Message when it is given one, so the exact
    /// match also means that none is passed.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "size Index3(0, 1, 1) は1以上の値を指定してください)")]
    [InlineData(1, 0, 1, "size Index3(1, 0, 1) は1以上の値を指定してください)")]
    [InlineData(1, 1, -2, "size Index3(1, 1, -2) は1以上の値を指定してください)")]
    public void Sizes_below_one_are_refused(int x, int y, int z, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => new Field3DContainer<Cell>(new Index3(x, y, z))).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Field3DContainer<Cell>.Create(new Index3(x, y, z))).Message);
    }

    /// <summary>
    /// On each axis the valid indices run from 0 to size - 1. With sizes 2, 3 and 6 the last cell
    /// is (1, 2, 5), and raising any one coordinate to its size leaves the field.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 2, 5, true)]
    [InlineData(2, 0, 0, false)]
    [InlineData(0, 3, 0, false)]
    [InlineData(0, 0, 6, false)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(0, -1, 0, false)]
    [InlineData(0, 0, -1, false)]
    public void Contains_is_half_open_on_every_axis(int x, int y, int z, bool expected)
    {
        Assert.Equal(expected, Make().Contains(new Index3(x, y, z)));
    }

    /// <summary>
    /// Reads, writes and clears all go through the same bounds check, and the forced write is
    /// listed because force lifts the occupied rule but not this one. ClearValueNoThrow is left
    /// out, as it ignores an outside index.
    /// </summary>
    public static TheoryData<string, Action<Field3DContainer<Cell>, Index3>> BoundsCheckedOperations => new()
    {
        { "IndexIsContainedOrThrow", (c, i) => c.IndexIsContainedOrThrow(i) },
        { "IsEmpty", (c, i) => c.IsEmpty(i) },
        { "GetValue", (c, i) => c.GetValue(i) },
        { "indexer get", (c, i) => _ = c[i] },
        { "SetValue", (c, i) => c.SetValue(new Cell("a"), i) },
        { "SetValue forced", (c, i) => c.SetValue(new Cell("a"), i, true) },
        { "indexer set", (c, i) => c[i] = new Cell("a") },
        { "ClearValue", (c, i) => c.ClearValue(i) },
    };

    [Theory]
    [MemberData(nameof(BoundsCheckedOperations))]
    public void Every_access_outside_raises_the_out_of_field_error(string operation, Action<Field3DContainer<Cell>, Index3> access)
    {
        _ = operation; // names the row in the report
        var container = Make();
        // x lies far above, y below and z exactly at its limit. The message gives the whole index
        // and the whole size without saying which axis failed.
        var error = Assert.Throws<IndexOutOfRangeException>(() => access(container, new Index3(99, -1, 6)));
        Assert.Equal("(x: 99, y: -1, z: 6) is out of field (w: 2, h: 3), d: 6", error.Message);
    }

    [Fact]
    public void Cells_start_empty_and_hold_what_is_set()
    {
        var container = Make();
        var cell = new Cell("a");
        var index = new Index3(1, 2, 5);
        // A new container holds null in its cells, and reading an empty cell gives null without an
        // error.
        Assert.True(container.IsEmpty(index));
        Assert.Null(container[index]);

        container[index] = cell;

        Assert.False(container.IsEmpty(index));
        Assert.Same(cell, container[index]);
        Assert.Same(cell, container.GetValue(index));
        // This neighbour differs only in x, so a write that reached more than its own cell would
        // show.
        Assert.True(container.IsEmpty(new Index3(0, 2, 5)));
    }

    /// <summary>
    /// The setter looks only at whether the cell is occupied, not at what is being stored, so even
    /// writing the same object again throws.
    /// </summary>
    [Fact]
    public void Indexer_refuses_to_overwrite_even_with_the_same_value()
    {
        var container = Make();
        var cell = new Cell("a");
        var index = new Index3(1, 1, 1);
        container[index] = cell;

        var error = Assert.Throws<ArgumentException>(() => container[index] = cell);

        Assert.Equal("failed to set value a to (Index3(1, 1, 1)) because not empty", error.Message);
        Assert.Same(cell, container[index]);
    }

    /// <summary>
    /// Assigning null is no way to clear an occupied cell; that takes ClearValue or a forced
    /// SetValue.
    /// </summary>
    [Fact]
    public void Indexer_refuses_to_empty_an_occupied_cell()
    {
        var container = Make();
        var cell = new Cell("a");
        var index = new Index3(0, 2, 3);
        container[index] = cell;

        var error = Assert.Throws<ArgumentException>(() => container[index] = null);

        // A null value prints as nothing, which leaves two spaces in a row in the message.
        Assert.Equal("failed to set value  to (Index3(0, 2, 3)) because not empty", error.Message);
        Assert.Same(cell, container[index]);
    }

    /// <summary>
    /// Unlike the indexer, SetValue reports an occupied cell by returning false and leaves the old
    /// content in place. With force it replaces the content and returns true.
    /// </summary>
    [Fact]
    public void SetValue_reports_an_occupied_cell_and_force_overwrites()
    {
        var container = Make();
        var first = new Cell("a");
        var second = new Cell("b");
        var index = new Index3(1, 0, 2);
        Assert.True(container.SetValue(first, index));

        Assert.False(container.SetValue(second, index));
        Assert.Same(first, container[index]);

        Assert.True(container.SetValue(second, index, true));
        Assert.Same(second, container[index]);

        // A forced null empties the cell, so force also works as a clear.
        Assert.True(container.SetValue(null, index, true));
        Assert.True(container.IsEmpty(index));
    }

    [Fact]
    public void Empty_cells_accept_values_through_the_indexer_again_after_clearing()
    {
        var container = Make();
        var index = new Index3(1, 2, 0);
        container[index] = new Cell("a");
        container.ClearValue(index);
        Assert.True(container.IsEmpty(index));
        container[index] = new Cell("b");
        Assert.Equal("b", container[index]!.ToString());
    }

    /// <summary>
    /// The two clearing methods differ only in how they treat an index outside the field: one does
    /// nothing, the other throws.
    /// </summary>
    [Fact]
    public void ClearValueNoThrow_ignores_cells_outside()
    {
        var container = Make();
        var index = new Index3(0, 0, 0);
        container[index] = new Cell("a");

        container.ClearValueNoThrow(new Index3(99, 0, 0));
        Assert.Throws<IndexOutOfRangeException>(() => container.ClearValue(new Index3(99, 0, 0)));
        // The outside index shares y and z with the filled cell, so this shows that neither call
        // was wrapped or clamped onto it.
        Assert.False(container.IsEmpty(index));

        container.ClearValueNoThrow(index);
        Assert.True(container.IsEmpty(index));
    }

    /// <summary>
    /// Fills the two opposite corners, then visits all 2 × 3 × 6 = 36 cells.
    /// </summary>
    [Fact]
    public void ClearAllValues_empties_every_cell_and_keeps_the_size()
    {
        var container = Make();
        container[new Index3(0, 0, 0)] = new Cell("a");
        container[new Index3(1, 2, 5)] = new Cell("b");

        container.ClearAllValues();

        Assert.Equal(new Index3(2, 3, 6), container.Size);
        for (var x = 0; x < 2; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                for (var z = 0; z < 6; z++)
                {
                    Assert.True(container.IsEmpty(new Index3(x, y, z)));
                }
            }
        }
    }

    /// <summary>
    /// A cell is written as a space, its text and a comma, so an empty one leaves just " ,". Lines
    /// end in \n on each platform.
    /// </summary>
    [Fact]
    public void Text_form_of_a_single_empty_cell()
    {
        var container = new Field3DContainer<Cell>(Index3.One);
        Assert.Equal("Field3DContainer<Cell>(size=Index3(1, 1, 1) [\n  [\n    [ ,],\n  ],\n]\n)", container.ToString());
    }

    /// <summary>
    /// The outer brackets are z, the inner rows y, and x runs along a row, all ascending, so y=0
    /// comes first. The a at (1, 0, 0) is second in the first row of the first layer, and the b at
    /// (0, 1, 1) first in the second row of the second.
    /// </summary>
    [Fact]
    public void Text_form_lists_rows_of_x_within_layers_of_z()
    {
        var container = new Field3DContainer<Cell>(new Index3(2, 2, 2));
        container[new Index3(1, 0, 0)] = new Cell("a");
        container[new Index3(0, 1, 1)] = new Cell("b");

        Assert.Equal(
            "Field3DContainer<Cell>(size=Index3(2, 2, 2) [\n"
            + "  [\n    [ , a,],\n    [ , ,],\n  ],\n"
            + "  [\n    [ , ,],\n    [ b, ,],\n  ],\n"
            + "]\n)",
            container.ToString());
    }
}
