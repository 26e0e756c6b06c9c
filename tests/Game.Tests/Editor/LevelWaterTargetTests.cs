/*
 * Plays a newly made level in a headless game and checks after how many collected drops it is won.
 * The level is edited in memory and given to the game's loader before LevelReplay starts it, so
 * the game reads the edited text.
 */
using System.Text.Json.Nodes;
using brevik.Corvalune.Core;
using brevik.Corvalune.Editor;
using Corvalune.DevTools;
using Corvalune.Engine.Content;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Editor;

/// <summary>The water target chosen in the editor is the level's own; without one the game's setting holds.</summary>
public class LevelWaterTargetTests
{
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(0, 14, false)] // 0: the game's 15
    [InlineData(0, 15, true)]
    public void TheLevelsTargetDecidesTheWin(int target, int collected, bool won)
    {
        var e = new LevelEditor(EditorApp.NewLevel(ContentLocator.Find(), 98));
        // The empty path and index 0 mean the root's first component. A target of 0 leaves the
        // field unwritten.
        if (target > 0) Assert.True(e.SetComponentField([], 0, "targetAmountWater", JsonValue.Create(target)));
        using var g = new TestGame();
        ((JsonTemplateLoader)g.Host.Runtime.Services.Get<IAssetLoader>()).Override("Map/Level_98", e.Document.ToText());
        LevelReplay.Start(g.Host, 98);
        // Reports the drops to the player directly, without simulating liquid. With a target of 3,
        // two calls leave the game PLAYING and the third ends it.
        for (int i = 0; i < collected; i++) g.Host.Game!.currentPlayer!.OnCollectWater();
        Assert.Equal(won ? GameState.END_GAME : GameState.PLAYING, g.Host.Game!.currentGameState);
    }
}
