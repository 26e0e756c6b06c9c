/*
 * Checks which authored level is played for a given level number, and what the HUD then shows,
 * against written catalogues of 5, 25 and 110 levels. The catalogues come from a shared class
 * fixture, while each row of the table starts its own headless host on a new profile. A second
 * theory tests the fallback rule alone, without a host.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.UI;
using Corvalune.Engine.UI;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>Level numbers past the catalogue fold back into it, and the HUD's frame shows the five levels of the loaded one's group.</summary>
public class LevelFoldingTests(FixtureCatalogues catalogues) : IClassFixture<FixtureCatalogues>
{
    /// <summary>Authored levels, the player's level number, the template played, the first id of the HUD's five and its marks (C current, P passed).</summary>
    public static TheoryData<int, int, int, int, string> Table() => new()
    {
        { 110, 1, 1, 1, "C...." },
        { 110, 5, 5, 1, "PPPPC" },
        { 110, 6, 6, 6, "C...." },
        { 110, 105, 105, 101, "PPPPC" },
        { 110, 106, 106, 106, "C...." },
        { 110, 108, 108, 106, "PPC.." },
        { 110, 110, 110, 106, "PPPPC" },
        { 110, 111, 11, 11, "C...." },
        { 110, 200, 100, 96, "PPPPC" },
        { 110, 210, 110, 106, "PPPPC" },
        { 110, 211, 11, 11, "C...." },
        { 110, 219, 19, 16, "PPPC." },
        { 110, 220, 10, 6, "PPPPC" },
        { 110, 221, 11, 11, "C...." },
        { 110, 330, 10, 6, "PPPPC" },
        { 110, 331, 11, 11, "C...." },
        { 25, 25, 25, 21, "PPPPC" },
        { 25, 26, 11, 11, "C...." },
        { 25, 40, 25, 21, "PPPPC" },
        { 25, 41, 11, 11, "C...." },
        { 25, 130, 15, 11, "PPPPC" },
        { 5, 5, 5, 1, "PPPPC" },
        { 5, 6, 1, 1, "C...." },
        { 5, 9, 4, 1, "PPPC." },
        { 5, 111, 1, 1, "C...." },
    };

    /// <summary>
    /// The rows follow two steps. A number above 110 becomes its remainder by 110 plus 10, whatever
    /// the catalogue's size; if that id is not authored, the fallback below picks one. With 110
    /// levels, 219 gives 109 + 10 = 119, which falls back to 19, while 220 gives 0 + 10 = 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void A_level_number_plays_its_template_and_the_hud_shows_its_group(int authored, int level, int templateId, int first, string marks)
    {
        var content = catalogues.Of(authored);
        var folder = Directory.CreateTempSubdirectory("corvalune-fold-");
        using (var host = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(folder.FullName, "profile.db"), ContentRoot = content.Root }))
        {
            Assert.True(host.RunUntil(() => host.Game?.levelManager.currentMap != null, 5f));
            var game = host.Game!;
            GameBase.CurrentLevel = level;
            // Posted to the runtime's context, so it runs when the host steps rather than inside
            // the test's call.
            host.Runtime.Context.Post(_ => game.PrepareGame(), null);
            Assert.True(host.RunUntil(() => game.MapName == $"Level_{templateId}" && game.currentPlayer != null && !game.levelManager.IsLoading, 5f), $"level {level} played {game.MapName}");
            Assert.Equal(templateId, game.levelManager.CurrentRealLevelId);
            Assert.Equal(authored, game.gameConfig.levelList.Count);

            game.StartGame();
            var hud = game.uiManager.popupInGame;
            Assert.Equal($"Level {level}", hud.titleText.text);
            Assert.Equal(marks, Marks(hud));
            for (int j = 0; j < PopupInGame.FrameSize; j++)
            {
                int id = first + j;
                var icon = hud.targetGroup.GetChild(j).GetChild(1).GetComponent<Image>()!;
                Assert.Equal(id <= authored, icon.Enabled);
                // Goals go by id modulo 7, so five neighbouring ids have different icons and a
                // shifted group would show.
                if (id <= authored) Assert.Equal(hud.targets[(int)FixtureCatalogues.GoalOf(id)].sprt, icon.sprite);
            }
            Assert.Empty(host.Errors);
        }
        // Deleted only after the host is disposed, since the profile lies in this folder.
        folder.Delete(recursive: true);
    }

    /// <summary>
    /// With 20 levels or more, ids past the end cycle through 11 to the last: for 25, id 40 gives
    /// 11 + 14 mod 15 = 25. With fewer, they cycle through the whole catalogue: for 5, id 12 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(110, 111, 11)]
    [InlineData(110, 119, 19)]
    [InlineData(110, 120, 20)]
    [InlineData(25, 26, 11)]
    [InlineData(25, 40, 25)]
    [InlineData(20, 21, 11)]
    [InlineData(19, 20, 1)]
    [InlineData(11, 12, 1)]
    [InlineData(5, 6, 1)]
    [InlineData(5, 12, 2)]
    [InlineData(5, 3, 3)]
    public void An_id_without_a_template_stands_in_an_authored_one(int authored, int id, int played) =>
        Assert.Equal(played, LevelManager.FallbackLevelId(id, authored));

    /// <summary>
    /// The current mark, child 0, is looked at before the passed mark, child 2; a slot with neither
    /// gives a dot.
    /// </summary>
    static string Marks(PopupInGame hud)
    {
        var marks = new char[PopupInGame.FrameSize];
        for (int j = 0; j < marks.Length; j++)
        {
            var slot = hud.targetGroup.GetChild(j);
            marks[j] = slot.GetChild(0).ActiveSelf ? 'C' : slot.GetChild(2).ActiveSelf ? 'P' : '.';
        }
        return new string(marks);
    }
}
