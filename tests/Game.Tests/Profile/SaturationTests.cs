/*
 * Checks that two money calculations clamp to the int range: the doubled end-of-game reward,
 * computed by a static call, and a balance change made on a running game.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.UI;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Profile;

/// <summary>Stored counts near the ends of the 32-bit range stop there instead of wrapping.</summary>
public sealed class SaturationTests
{
    /// <summary>
    /// Equal min and max leave one possible draw, so the result is exact: 1,073,741,823 doubled is
    /// 2,147,483,646, one below int.MaxValue, and must come through unclamped.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(1_073_741_823, 1_073_741_823, 2_147_483_646)]
    [InlineData(10, 10, 20)]
    public void ARewardDoubledNearTwoBillionPaysTheMostThereIs(int min, int max, int expected)
    {
        Assert.Equal(expected, PopupEndGame.DrawReward(min, max, new Random(1)));
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(1000, -150, 850)]
    public void TheBalanceStopsAtTheEndsOfTheRange(int before, int change, int after)
    {
        using var g = new TestGame();
        Assert.True(g.Host.RunUntil(() => g.Host.Game != null, 5f));
        GameBase.TotalMoney = before;
        g.Host.Game!.MoneyChange(change);
        Assert.Equal(after, GameBase.TotalMoney);
    }
}
