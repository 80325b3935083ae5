/*
 * Checks that two blocks agree in class, type, both paths and, for two map block classes, their
 * extra fields. The exact class is compared before the switch, so its casts cannot fail.
 */
namespace Game.Domain.Tests.Records;

/// <summary>Compares blocks in full: block equality looks only at the type and the top path.</summary>
internal static class BlockAssert
{
    public static void Same(Block expected, Block? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.GetType(), actual.GetType());
        Assert.Equal(expected.Type, actual.Type);
        Assert.Equal(expected.Dir, actual.Dir);
        Assert.Equal(expected.FloorDir, actual.FloorDir);
        // A block class with further fields needs a case here, or differences in them pass
        // unnoticed.
        switch (expected)
        {
            case MapLevelBlock level:
                Assert.Equal(level.LevelId, ((MapLevelBlock)actual).LevelId);
                break;
            case MapBonusBlock bonus:
                var read = (MapBonusBlock)actual;
                Assert.Equal(bonus.LevelId, read.LevelId);
                Assert.Equal(bonus.Reason, read.Reason);
                Assert.Equal(bonus.ReasonNumber, read.ReasonNumber);
                Assert.Equal(bonus.Fix, read.Fix);
                break;
        }
    }
}
