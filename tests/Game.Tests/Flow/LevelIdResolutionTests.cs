/*
 * Pins how level numbers fold into template ids for 110 levels: 111 gives 11 and 220 gives 10, but
 * 211 gives 111.
 */
using brevik.Corvalune.Core;

namespace Corvalune.Game.Tests.Flow;

public class LevelIdResolutionTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(110, 110)]
    [InlineData(111, 11)]
    [InlineData(200, 100)]
    [InlineData(210, 110)]
    [InlineData(211, 111)]
    [InlineData(219, 119)]
    [InlineData(220, 10)]
    [InlineData(221, 11)]
    [InlineData(330, 10)]
    public void LevelNumbersFoldIntoTemplateIds(int level, int id) => Assert.Equal(id, LevelManager.ResolveLevelId(level, 110));
}
