/*
 * Assembles the play scene's interface. Build obtains the animation library, creates the popups on
 * one main canvas, loading the config records some of them need, then creates the UiManager on its
 * own node, fills in its references and hands it to the GameManager. The overlays follow on
 * canvases of their own, made with the same CanvasNode helper. The order of calls matters: it sets
 * the order of nodes in the tree, and the debug panel can be built only once the manager exists.
 */
using System.Globalization;
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Content;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// Builds the play scene's screens on a 1080 × 1920 portrait canvas and wires them to the
/// <see cref="UiManager"/>. The popups come before the manager in the tree, so each has hidden
/// itself before the manager shows the first one.
/// </summary>
public static class UiScene
{
    public const int MainSortingOrder = 10;

    /// <summary>
    /// Folder name relative to the content root, used when no animation library is registered yet.
    /// </summary>
    public const string AnimationFolder = "animations";

    public static UiManager Build(Scene scene, IAssetLoader content, GameManager game)
    {
        var animations = Animations(scene.Runtime, content);
        var canvas = CanvasNode(scene, "Canvas", MainSortingOrder);
        // A point without size at the canvas centre; the manager receives it as
        // popupTargetPosition.
        var target = Rect(canvas, "PopupTargetPosition", Vector2.Zero, Vector2.Zero);

        var home = UiHomeBuilder.Build(canvas);
        var inGame = UiInGameBuilder.Build(canvas);
        var win = UiEndGameBuilder.Build(canvas, EndGameType.WIN);
        var lose = UiEndGameBuilder.Build(canvas, EndGameType.LOSE);
        var chest = UiChestBuilder.Build(canvas);
        var shop = UiShopBuilder.Build(canvas, content, scene.Runtime.Log);
        var castle = UiCastleBuilder.Build(canvas, content, scene.Runtime.Log);
        var pause = UiPauseBuilder.Build(canvas);
        var log = scene.Runtime.Log;
        // The config checks its skins through a callback that turns each skin into a player asset
        // key and asks the loader whether it exists. The invariant culture keeps that key the same
        // under any system language.
        var daily = UiDailyRewardBuilder.Build(canvas, ConfigRecords.Load<DailyRewardConfig>(content, log, DailyRewardConfig.Key,
            (c, file) => c.Validate(file, skin => content.Exists(string.Format(CultureInfo.InvariantCulture, LevelManager.PlayerKeyFormat, skin)))));
        var achievements = UiAchivementBuilder.Build(canvas, ConfigRecords.Load<AchivementConfig>(content, log, AchivementConfig.Key, (c, file) => c.Validate(file)));
        var settings = UiSettingBuilder.Build(canvas, ConfigRecords.Load<PageLinkConfig>(content, log, PageLinkConfig.Key, (c, file) => c.Validate(file)).rateUrl);
        var coinShop = UiCoinShopBuilder.Build(canvas);
        var levelMap = UiLevelMapBuilder.Build(canvas);
        // Created after the popups, so the coin bar comes later in the tree and lies over them.
        var coins = CoinBar(canvas);

        // The references are assigned only after AddComponent returns, so code that runs while the
        // manager is being added cannot use them yet. A new popup needs both its Build call above
        // and an assignment here.
        var ui = scene.CreateNode("UiManager").AddComponent<UiManager>();
        ui.popupHome = home;
        ui.popupInGame = inGame;
        ui.popupEndgameWin = win;
        ui.popupEndgamLose = lose;
        ui.popupChest = chest;
        ui.popupShop = shop;
        ui.popupCastle = castle;
        ui.popupPause = pause;
        ui.popupDailyReward = daily;
        ui.popupAchivement = achievements;
        ui.popupSetting = settings;
        ui.popupCoinShop = coinShop;
        ui.popupLevelMap = levelMap;
        ui.popupTargetPosition = target;
        ui.textTotalMoney = coins;
        // Needs the manager for its fields and handlers, so it runs after the assignments and ends
        // up last on the main canvas.
        UiDebugPanelBuilder.Build(canvas, ui);
        game.uiManager = ui;

        // The components returned by these three calls are not kept, so the manager gets no
        // reference to the overlays here.
        UiOverlayBuilder.BuildFade(scene, animations);
        UiOverlayBuilder.BuildVideo(scene);
        UiOverlayBuilder.BuildProfileNotice(scene);
        return ui;
    }

    /// <summary>A root canvas of the reference size at the scene root.</summary>
    public static Node CanvasNode(Scene scene, string name, int sortingOrder)
    {
        var node = scene.CreateNode(name);
        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        node.AddComponent<RectTransform>();
        return node;
    }

    /// <summary>The runtime's clips and controllers; loaded from the content once when the host has not registered them.</summary>
    static AnimationLibrary Animations(GameRuntime runtime, IAssetLoader content)
    {
        // A library already registered on the runtime is used as it is, and the folder is not
        // read. Otherwise the loaded one is registered below, so a second Build on the same
        // runtime shares the same instance.
        if (runtime.Services.TryGet<AnimationLibrary>() is { } library) return library;
        library = AnimationClipLoader.LoadFolder(Path.Combine(content.Root, AnimationFolder), runtime.Log);
        runtime.Services.Set(library);
        return library;
    }

    static AnimatedCounter CoinBar(Node canvas)
    {
        var bar = Rect(canvas, "CoinBar", Top, new Vector2(0f, -110f), new Vector2(400f, 120f));
        var back = UiWidgets.Image(bar, "coin_bar", Color.White);
        back.type = ImageType.Sliced;
        // Sliced borders keep the rounded ends in shape while the middle stretches to the bar's
        // width.
        back.sliceBorder = new Vector4(56f);
        Icon(bar, "Coin", "coin", new Vector2(-140f, 2f), 104f);
        var amount = Rect(bar, "Amount", new Vector2(40f, 0f), new Vector2(260f, 100f));
        Label(amount, "0", 66f, Color.White, bold: true);
        // The counter goes on the node that already carries the "0" label, the same pairing as in
        // the result popup.
        return amount.AddComponent<AnimatedCounter>();
    }
}
