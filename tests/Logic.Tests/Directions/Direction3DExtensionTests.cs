/*
 * Checks the bit flags for the six faces of a cube and the operations on them: face tests,
 * reversal, counting, the cross product and quarter turns about x and z. A value may combine
 * several faces, which the first three accept, while the cross product and the turns demand
 * exactly one face. The cross product table fixes the handedness, and the turns are then checked
 * both against their own table and against that product, so a sign changed in one place shows up
 * as a disagreement.
 */
using static Zerin.Logic.Direction3D;

namespace Zerin.Logic.Tests.Directions;

public class Direction3DExtensionTests
{
    [Fact]
    public void Aliases_and_axis_pairs_share_values()
    {
        // Each face has one bit, with the positive and negative face of an axis side by side, so
        // an axis value is the sum of its pair: X = 1 + 2, Y = 4 + 8, Z = 16 + 32.
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32 }, new[] { (int)PosX, (int)NegX, (int)PosY, (int)NegY, (int)PosZ, (int)NegZ });
        Assert.Equal(new[] { 3, 12, 48 }, new[] { (int)X, (int)Y, (int)Z });
    }

    [Fact]
    public void GetDirs_lists_the_six_faces_in_order()
    {
        // The order is that of the rising bit values, and the Faces data below is built from this
        // list.
        Assert.Equal(new[] { Right, Left, Up, Down, Forward, Back }, Direction3DExtension.GetDirs());
    }

    /// <summary>
    /// The letters name the faces that must answer true; the last row shows that a combined value
    /// answers true for each face it holds.
    /// </summary>
    [Theory]
    [InlineData(None, "")]
    [InlineData(Right, "R")]
    [InlineData(Left, "L")]
    [InlineData(Up, "U")]
    [InlineData(Down, "D")]
    [InlineData(Forward, "F")]
    [InlineData(Back, "B")]
    [InlineData(X | Forward, "RLF")]
    public void Face_tests_read_their_own_bit(Direction3D self, string faces)
    {
        Assert.Equal(faces.Contains('R'), self.Right());
        Assert.Equal(faces.Contains('L'), self.Left());
        Assert.Equal(faces.Contains('U'), self.Up());
        Assert.Equal(faces.Contains('D'), self.Down());
        Assert.Equal(faces.Contains('F'), self.Forward());
        Assert.Equal(faces.Contains('B'), Direction3DExtension.Back(self));
    }

    /// <summary>
    /// The two bits of each axis change places independently. Left | Forward is 2 + 16 = 18 and
    /// becomes Right | Back, 1 + 32 = 33, while a full axis such as X swaps into itself.
    /// </summary>
    [Theory]
    [InlineData(None, None)]
    [InlineData(Right, Left)]
    [InlineData(Left, Right)]
    [InlineData(Up, Down)]
    [InlineData(Down, Up)]
    [InlineData(Forward, Back)]
    [InlineData(Back, Forward)]
    [InlineData(X, X)]
    [InlineData(Y, Y)]
    [InlineData(Z, Z)]
    [InlineData(Right | Up | Forward, Left | Down | Back)]
    [InlineData(Left | Forward, Right | Back)]
    public void Reversed_swaps_each_axis_pair(Direction3D self, Direction3D expected)
    {
        Assert.Equal(expected, self.Reversed());
    }

    /// <summary>
    /// Counts set bits, so a whole axis counts as 2 and the three together as 6.
    /// </summary>
    [Theory]
    [InlineData(None, 0)]
    [InlineData(Back, 1)]
    [InlineData(Z, 2)]
    [InlineData(X | Y, 4)]
    [InlineData(X | Y | Z, 6)]
    public void Count_counts_the_faces(Direction3D self, int expected)
    {
        Assert.Equal(expected, self.Count());
    }

    /// <summary>
    /// The full table of 24 valid pairs: each of six faces with the four that are not on its axis.
    /// It follows x × y = z, y × z = x and z × x = y; swapping the operands or reversing one of
    /// them flips the sign, so PosY × PosX is NegZ.
    /// </summary>
    [Theory]
    [InlineData(PosX, PosY, PosZ)]
    [InlineData(PosX, NegY, NegZ)]
    [InlineData(PosX, PosZ, NegY)]
    [InlineData(PosX, NegZ, PosY)]
    [InlineData(NegX, PosY, NegZ)]
    [InlineData(NegX, NegY, PosZ)]
    [InlineData(NegX, PosZ, PosY)]
    [InlineData(NegX, NegZ, NegY)]
    [InlineData(PosY, PosX, NegZ)]
    [InlineData(PosY, NegX, PosZ)]
    [InlineData(PosY, PosZ, PosX)]
    [InlineData(PosY, NegZ, NegX)]
    [InlineData(NegY, PosX, PosZ)]
    [InlineData(NegY, NegX, NegZ)]
    [InlineData(NegY, PosZ, NegX)]
    [InlineData(NegY, NegZ, PosX)]
    [InlineData(PosZ, PosX, PosY)]
    [InlineData(PosZ, NegX, NegY)]
    [InlineData(PosZ, PosY, NegX)]
    [InlineData(PosZ, NegY, PosX)]
    [InlineData(NegZ, PosX, NegY)]
    [InlineData(NegZ, NegX, PosY)]
    [InlineData(NegZ, PosY, PosX)]
    [InlineData(NegZ, NegY, NegX)]
    public void Cross_of_unit_faces(Direction3D self, Direction3D other, Direction3D expected)
    {
        Assert.Equal(expected, self.Cross(other));
    }

    /// <summary>
    /// There are two refusals: two single faces on one axis have no product, and an operand that is
    /// not exactly one face is invalid. X with X gets the second message although the axes match,
    /// so the face count is checked first. Up and Right print as PosY and PosX, because the names
    /// share values.
    /// </summary>
    [Theory]
    [InlineData(PosX, PosX, "外積が取れません (PosX, PosX)")]
    [InlineData(PosX, NegX, "外積が取れません (PosX, NegX)")]
    [InlineData(Up, Down, "外積が取れません (PosY, NegY)")]
    [InlineData(NegZ, PosZ, "外積が取れません (NegZ, PosZ)")]
    [InlineData(None, Up, "外積を計算する場合は Direction3D は1方向にしてください (None, PosY)")]
    [InlineData(Up, X, "外積を計算する場合は Direction3D は1方向にしてください (PosY, X)")]
    [InlineData(Up | Right, Forward, "外積を計算する場合は Direction3D は1方向にしてください (PosX, PosY, PosZ)")]
    [InlineData(X, X, "外積を計算する場合は Direction3D は1方向にしてください (X, X)")]
    public void Cross_refuses_what_has_no_product(Direction3D self, Direction3D other, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => self.Cross(other));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The columns are the face after a positive and a negative turn about x, then about z. A face
    /// on the axis stays where it is, as Right does about x; Up goes to Forward about x and to Left
    /// about z.
    /// </summary>
    [Theory]
    [InlineData(Right, Right, Right, Up, Down)]
    [InlineData(Left, Left, Left, Down, Up)]
    [InlineData(Up, Forward, Back, Left, Right)]
    [InlineData(Down, Back, Forward, Right, Left)]
    [InlineData(Forward, Down, Up, Forward, Forward)]
    [InlineData(Back, Up, Down, Back, Back)]
    public void Quarter_turns(Direction3D self, Direction3D posX, Direction3D negX, Direction3D posZ, Direction3D negZ)
    {
        Assert.Equal(posX, self.RotatedPosX());
        Assert.Equal(negX, self.RotatedNegX());
        Assert.Equal(posZ, self.RotatedPosZ());
        Assert.Equal(negZ, Direction3DExtension.RotatedNegZ(self));
    }

    public static TheoryData<Direction3D> Faces => new(Direction3DExtension.GetDirs());

    /// <summary>
    /// Four turns about an axis must come back to the start, and a turn followed by its opposite
    /// must change nothing. This would catch a single wrong entry in a turn even if the table above
    /// had the same mistake.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void Quarter_turns_compose(Direction3D face)
    {
        Assert.Equal(face, face.RotatedPosZ().RotatedPosZ().RotatedPosZ().RotatedPosZ());
        Assert.Equal(face, face.RotatedPosX().RotatedPosX().RotatedPosX().RotatedPosX());
        Assert.Equal(face, face.RotatedPosX().RotatedNegX());
        Assert.Equal(face, face.RotatedPosZ().RotatedNegZ());
        Assert.Equal(face.Reversed(), face.Reversed().RotatedPosX().RotatedNegX());
    }

    /// <summary>
    /// Ties the turns to the product independently of the tables: for Up about x, PosX × PosY is
    /// PosZ, the same face that RotatedPosX gives. The negative turn is the product with the
    /// opposite axis face.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void Quarter_turns_agree_with_the_cross_product(Direction3D face)
    {
        // A positive quarter turn about an axis takes v to axis × v for faces off the axis.
        if (face != PosX && face != NegX)
        {
            Assert.Equal(PosX.Cross(face), face.RotatedPosX());
            Assert.Equal(NegX.Cross(face), face.RotatedNegX());
        }
        // Faces on the axis must be skipped, since the product of parallel faces throws while the
        // turn returns the face unchanged.
        if (face != PosZ && face != NegZ)
        {
            Assert.Equal(PosZ.Cross(face), face.RotatedPosZ());
            Assert.Equal(NegZ.Cross(face), face.RotatedNegZ());
        }
    }

    /// <summary>
    /// Holds the four turns as delegates, so that one test can put the same demands on each.
    /// </summary>
    public static TheoryData<Func<Direction3D, Direction3D>> Rotations => new(
        Direction3DExtension.RotatedPosX,
        Direction3DExtension.RotatedNegX,
        Direction3DExtension.RotatedPosZ,
        Direction3DExtension.RotatedNegZ);

    /// <summary>
    /// No face, a whole axis and two faces on different axes are each refused. The type is
    /// NotImplementedException, unlike the ArgumentException of Cross, and Assert.Throws accepts
    /// only that exact type.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotations))]
    public void Quarter_turns_refuse_anything_but_one_face(Func<Direction3D, Direction3D> rotate)
    {
        Assert.Equal("1以外の向きは未実装です ($None)", Assert.Throws<NotImplementedException>(() => rotate(None)).Message);
        Assert.Equal("1以外の向きは未実装です ($X)", Assert.Throws<NotImplementedException>(() => rotate(X)).Message);
        Assert.Equal(
            "1以外の向きは未実装です ($PosX, PosY)",
            Assert.Throws<NotImplementedException>(() => rotate(Right | Up)).Message);
    }
}
