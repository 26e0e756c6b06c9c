using System.Globalization;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;

// Writes to a profile the way the game does, then ends the way a test asks: killed while waiting,
// disposed, or returning from Main with the store still open. The tests reopen the file afterwards.
// Arguments: <profile path> <mode> <value>.
var path = args[0];
var mode = args[1];
var value = int.Parse(args[2], CultureInfo.InvariantCulture);

var store = new SqliteKeyValueStore(path, new Log(new ConsoleLogSink()));
GameBase.Store = store;

switch (mode)
{
    case "money-then-wait":
        GameBase.TotalMoney = value;
        WaitToBeKilled();
        break;
    case "level-then-wait":
        GameBase.CurrentLevel = value;
        WaitToBeKilled();
        break;
    case "level-wait-tick-then-wait":
        GameBase.CurrentLevel = value;
        Thread.Sleep(SqliteKeyValueStore.CommitDelay + TimeSpan.FromMilliseconds(100));
        store.Tick();
        WaitToBeKilled();
        break;
    case "shop-buy-loop":
        // Buys skin 2 for `value` coins, gives it back, again and again, until killed.
        GameBase.SaveTogether(() =>
        {
            GameBase.TotalMoney = 1_000_000;
            GameBase.SetOwnedSkin(1, true);
        });
        for (int i = 0; ; i++)
        {
            brevik.Corvalune.UI.PopupShop.SaveBuy(2, value, coins => GameBase.TotalMoney += coins);
            if (i == 0) SayReady();
            GameBase.SaveTogether(() =>
            {
                GameBase.TotalMoney += value;
                GameBase.SetOwnedSkin(2, false);
                GameBase.SelectingSkin = 1;
            });
        }
    case "castle-build-loop":
        // Raises every item of the three worlds to five stars for `value` coins a level, pulls them down, again, until killed.
        GameBase.TotalMoney = 1_000_000;
        for (int round = 0; ; round++)
        {
            for (int stars = 1; stars <= 5; stars++)
                for (int world = 0; world < 3; world++)
                    for (int item = 0; item < 5; item++)
                    {
                        brevik.Corvalune.UI.PopupCastle.SaveBuild(world, item, stars, value, coins => GameBase.TotalMoney += coins);
                        if (round == 0 && stars == 1 && world == 0 && item == 0) SayReady();
                    }
            GameBase.SaveTogether(() =>
            {
                GameBase.TotalMoney += 75 * value;
                for (int world = 0; world < 3; world++)
                {
                    GameBase.SetCollectedCastleProccess(world, 0);
                    for (int item = 0; item < 5; item++) GameBase.SetCollectedCastleItem(world, item, 0);
                }
            });
        }
    case "level-then-dispose":
        GameBase.CurrentLevel = value;
        store.Dispose();
        break;
    case "level-then-return":
        GameBase.CurrentLevel = value;
        break;
    case "daily-claim-then-wait":
        // The order the daily reward screen writes a claim in: the flags, then the coins' flush.
        brevik.Corvalune.UI.DailyRewardCalendar.RecordClaim(new DateOnly(2026, 3, 5));
        GameBase.TotalMoney = value;
        WaitToBeKilled();
        break;
    case "daily-flags-then-wait":
        brevik.Corvalune.UI.DailyRewardCalendar.RecordClaim(new DateOnly(2026, 3, 5));
        WaitToBeKilled();
        break;
    case "achievement-then-wait":
        GameBase.SetCollectedAchievement(0, AchievementState.COLLECTED);
        GameBase.TotalMoney = value;
        WaitToBeKilled();
        break;
    case "achievement-state-then-wait":
        GameBase.SetCollectedAchievement(0, AchievementState.COLLECTED);
        WaitToBeKilled();
        break;
    default:
        Console.Error.WriteLine($"unknown mode {mode}");
        return 2;
}
return 0;

static void WaitToBeKilled()
{
    SayReady();
    Thread.Sleep(Timeout.Infinite);
}

static void SayReady()
{
    Console.WriteLine("READY");
    Console.Out.Flush();
}
