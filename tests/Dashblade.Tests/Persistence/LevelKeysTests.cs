/*
 * Checks that the progress and level names are the prefix joined to the number, including numbers
 * just outside 1 to 10.
 */
using Dashblade.Game.Persistence;

namespace Dashblade.Tests.Persistence;

public class LevelKeysTests
{
    [Theory]
    [InlineData(1, "LevelProgress1", "Level1")]
    [InlineData(10, "LevelProgress10", "Level10")]
    [InlineData(0, "LevelProgress0", "Level0")]
    [InlineData(11, "LevelProgress11", "Level11")]
    public void TheNamesAreTheJoinedOnesAndTheLevelsOnesAreMadeOnce(int n, string progress, string level)
    {
        Assert.Equal(progress, LevelKeys.Progress(n));
        Assert.Equal(level, LevelKeys.Level(n));
        // Same compares references: for levels 1 to 10 repeated calls must return one string
        // object, not equal copies.
        if (n is >= 1 and <= 10)
        {
            Assert.Same(LevelKeys.Progress(n), LevelKeys.Progress(n));
            Assert.Same(LevelKeys.Level(n), LevelKeys.Level(n));
        }
    }
}
