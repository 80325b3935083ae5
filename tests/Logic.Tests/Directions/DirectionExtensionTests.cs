/*
 * Checks the four-bit flags for the sides of a cell and the operations on them: side tests,
 * containment, turns, counting, finding the second end of a path, unit steps and angles. The bits
 * go counterclockwise from Up, so a quarter turn moves each bit one place round, and the tables
 * for turns and angles rest on that order. Some operations take any set of sides, while TheOther
 * and ToIndex2 limit how many they accept and throw an ArgumentException with an exact text
 * otherwise.
 */
using static Zerin.Logic.Direction;

namespace Zerin.Logic.Tests.Directions;

public class DirectionExtensionTests
{
    private const double HalfPi = Math.PI / 2;

    [Fact]
    public void Side_values()
    {
        // Up, Left, Down and Right are 1, 2, 4 and 8. Vertical is 1 + 4 = 5, Horizontal 2 + 8 = 10
        // and Cross their sum, 15; None and Center are two names for 0.
        Assert.Equal(
            new[] { 0, 0, 1, 2, 4, 8, 5, 10, 15 },
            new[] { None, Center, Up, Left, Down, Right, Vertical, Horizontal, Cross }.Select(d => (int)d));
    }

    [Theory]
    [InlineData(None, false, false, false, false)]
    [InlineData(Up, true, false, false, false)]
    [InlineData(Left, false, true, false, false)]
    [InlineData(Down, false, false, true, false)]
    [InlineData(Right, false, false, false, true)]
    [InlineData(Vertical, true, false, true, false)]
    [InlineData(Horizontal, false, true, false, true)]
    [InlineData(Cross, true, true, true, true)]
    public void Side_tests_read_their_own_bit(Direction self, bool up, bool left, bool down, bool right)
    {
        Assert.Equal(up, self.Up());
        Assert.Equal(left, self.Left());
        Assert.Equal(down, self.Down());
        Assert.Equal(right, DirectionExtension.Right(self));
    }

    /// <summary>
    /// True when self &amp; dir equals dir, so None is contained in each value, None included. The
    /// relation goes one way: Vertical contains Up, but Up with Vertical gives 1 &amp; 5 = 1, not
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(Cross, Up | Left, true)]
    [InlineData(Up, None, true)]
    [InlineData(None, None, true)]
    [InlineData(None, Up, false)]
    [InlineData(Vertical, Up, true)]
    [InlineData(Vertical, Left, false)]
    [InlineData(Up, Vertical, false)]
    [InlineData(Up | Right, Right, true)]
    public void Contains_requires_every_side_of_the_argument(Direction self, Direction dir, bool expected)
    {
        Assert.Equal(expected, self.Contains(dir));
    }

    /// <summary>
    /// The columns are the half turn, then a quarter turn counterclockwise and clockwise. Up | Left
    /// is 3 and becomes 12, 6 and 9. The last row carries a bit outside the four sides: 16 stays
    /// put while the 1 beside it moves to 4, 2 or 8, so the turns must neither drop nor rotate
    /// higher bits.
    /// </summary>
    [Theory]
    [InlineData(None, None, None, None)]
    [InlineData(Up, Down, Left, Right)]
    [InlineData(Left, Right, Down, Up)]
    [InlineData(Down, Up, Right, Left)]
    [InlineData(Right, Left, Up, Down)]
    [InlineData(Vertical, Vertical, Horizontal, Horizontal)]
    [InlineData(Horizontal, Horizontal, Vertical, Vertical)]
    [InlineData(Cross, Cross, Cross, Cross)]
    [InlineData(Up | Left, Down | Right, Left | Down, Up | Right)]
    [InlineData(Up | Left | Down, Down | Right | Up, Left | Down | Right, Right | Up | Left)]
    [InlineData((Direction)(16 | 1), (Direction)(16 | 4), (Direction)(16 | 2), (Direction)(16 | 8))]
    public void Turns_work_bit_by_bit(Direction self, Direction reversed, Direction ccw, Direction cw)
    {
        Assert.Equal(reversed, self.Reversed());
        Assert.Equal(ccw, self.Ccw());
        Assert.Equal(cw, DirectionExtension.Cw(self));
    }

    /// <summary>
    /// Four quarter turns are the identity, opposite turns cancel, and two quarter turns equal
    /// Reversed.
    /// </summary>
    [Theory]
    [InlineData(Up)]
    [InlineData(Left)]
    [InlineData(Up | Right)]
    [InlineData(Cross)]
    public void Four_quarter_turns_give_the_sides_back(Direction self)
    {
        Assert.Equal(self, self.Ccw().Ccw().Ccw().Ccw());
        Assert.Equal(self, self.Cw().Cw().Cw().Cw());
        Assert.Equal(self, self.Ccw().Cw());
        Assert.Equal(self.Reversed(), self.Ccw().Ccw());
    }

    /// <summary>
    /// Only the four side bits count, so 16 | 1 gives 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(None, 0)]
    [InlineData(Up, 1)]
    [InlineData(Right, 1)]
    [InlineData(Vertical, 2)]
    [InlineData(Up | Right, 2)]
    [InlineData(Up | Left | Down, 3)]
    [InlineData(Cross, 4)]
    [InlineData((Direction)(16 | 1), 1)]
    public void Count_counts_the_four_side_bits(Direction self, int expected)
    {
        Assert.Equal(expected, self.Count());
    }

    /// <summary>
    /// For a path with two ends, gives the end that is not the argument: Vertical without Up is 5 -
    /// 1 = 4, which is Down. It works for bends as well as straight paths.
    /// </summary>
    [Theory]
    [InlineData(Vertical, Up, Down)]
    [InlineData(Vertical, Down, Up)]
    [InlineData(Horizontal, Left, Right)]
    [InlineData(Up | Right, Right, Up)]
    [InlineData(Left | Down, Left, Down)]
    public void TheOther_gives_the_remaining_side(Direction self, Direction a, Direction expected)
    {
        Assert.Equal(expected, self.TheOther(a));
    }

    /// <summary>
    /// self must have two sides, a must have one, and self must contain a. Containment comes last:
    /// None with Up fails it too, yet reports the side count of self, and Up | Left with Horizontal
    /// reports the side count of a.
    /// </summary>
    [Theory]
    [InlineData(Cross, Up, "Cross は2方向 dir でないので TheOther 演算ができません")]
    [InlineData(Up, Up, "Up は2方向 dir でないので TheOther 演算ができません")]
    [InlineData(None, Up, "None は2方向 dir でないので TheOther 演算ができません")]
    [InlineData(Vertical, None, "None は1方向 dir でないので TheOther 演算ができません")]
    [InlineData(Vertical, Vertical, "Vertical は1方向 dir でないので TheOther 演算ができません")]
    [InlineData(Up | Left, Horizontal, "Horizontal は1方向 dir でないので TheOther 演算ができません")]
    [InlineData(Vertical, Left, "Vertical は Left を含んでいません")]
    [InlineData(Up | Left, Right, "Up, Left は Right を含んでいません")]
    public void TheOther_checks_its_arguments_in_order(Direction self, Direction a, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => self.TheOther(a));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Up is +y and Right is +x. None is accepted and gives no movement.
    /// </summary>
    [Theory]
    [InlineData(None, 0, 0)]
    [InlineData(Up, 0, 1)]
    [InlineData(Left, -1, 0)]
    [InlineData(Down, 0, -1)]
    [InlineData(Right, 1, 0)]
    public void ToIndex2_is_the_unit_step(Direction self, int x, int y)
    {
        Assert.Equal(new Index2(x, y), self.ToIndex2());
    }

    /// <summary>
    /// More than one side is refused even for Vertical and Horizontal, instead of letting the
    /// opposite steps cancel to zero.
    /// </summary>
    [Theory]
    [InlineData(Vertical, "Vertical は2方向以上あるため、 ToIndex2 できません")]
    [InlineData(Horizontal, "Horizontal は2方向以上あるため、 ToIndex2 できません")]
    [InlineData(Up | Right, "Up, Right は2方向以上あるため、 ToIndex2 できません")]
    [InlineData(Cross, "Cross は2方向以上あるため、 ToIndex2 できません")]
    public void ToIndex2_refuses_several_sides(Direction self, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => self.ToIndex2());
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Counterclockwise is positive, so Up to Left is +π/2 and Up to Right is -π/2. Symmetric
    /// values fit more than one turn, and the rows fix which one wins: Vertical to itself is 0, not
    /// a half turn, and Vertical to Horizontal is +π/2 although the clockwise turn fits as well.
    /// </summary>
    [Theory]
    [InlineData(Up, Up, 0)]
    [InlineData(Up, Left, HalfPi)]
    [InlineData(Up, Down, -Math.PI)]
    [InlineData(Up, Right, -HalfPi)]
    [InlineData(Left, Up, -HalfPi)]
    [InlineData(Left, Left, 0)]
    [InlineData(Left, Down, HalfPi)]
    [InlineData(Left, Right, -Math.PI)]
    [InlineData(Down, Up, -Math.PI)]
    [InlineData(Down, Left, -HalfPi)]
    [InlineData(Down, Down, 0)]
    [InlineData(Down, Right, HalfPi)]
    [InlineData(Right, Up, HalfPi)]
    [InlineData(Right, Left, -Math.PI)]
    [InlineData(Right, Down, -HalfPi)]
    [InlineData(Right, Right, 0)]
    [InlineData(Vertical, Horizontal, HalfPi)]
    [InlineData(Horizontal, Vertical, HalfPi)]
    [InlineData(Vertical, Vertical, 0)]
    [InlineData(None, None, 0)]
    [InlineData(Up | Left, Down | Right, -Math.PI)]
    [InlineData(Up | Left, Left | Down, HalfPi)]
    [InlineData(Up | Left, Up | Right, -HalfPi)]
    public void AngleTo_is_the_signed_turn(Direction self, Direction other, double radian)
    {
        // Compares to 15 decimal places, which leaves room for rounding in the radian value.
        Assert.Equal(radian, self.AngleTo(other).radian, 15);
    }

    /// <summary>
    /// A half turn could be written as π or -π, and here the sign is fixed without any tolerance.
    /// Angle.Straight must be held the same way, or comparing an angle with it would fail.
    /// </summary>
    [Fact]
    public void AngleTo_a_half_turn_is_held_as_minus_pi()
    {
        Assert.Equal(-Math.PI, Up.AngleTo(Down).radian);
        Assert.Equal(Angle.Straight, Up.AngleTo(Down));
    }

    /// <summary>
    /// A turn keeps the number of sides, and in each of these rows the two numbers differ, so no
    /// turn can take one value to the other. The call then throws instead of returning a default
    /// angle.
    /// </summary>
    [Theory]
    [InlineData(Up, Up | Left)]
    [InlineData(Up, None)]
    [InlineData(None, Up)]
    [InlineData(Vertical, Up)]
    [InlineData(Cross, Up)]
    public void AngleTo_unrelated_sides_fails(Direction self, Direction other)
    {
        var error = Assert.Throws<ArgumentException>(() => self.AngleTo(other));
        Assert.Equal("一致しません", error.Message);
    }
}
