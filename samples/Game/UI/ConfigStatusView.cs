/*
 * Drives the table load and reports it on the main window's ConfigStatus text. LoadTables wraps
 * Load and logs whatever it throws, which lets GameEntry start it without awaiting; Load shows
 * progress, then either a failure text or a summary with the default hero.
 */
using Config;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Loads the game's tables with the progress on the main window, then shows what they hold.</summary>
public static class ConfigStatusView
{
    /// <summary>Never throws: a failure is logged and shown.</summary>
    public static async Task LoadTables(MainWindow window)
    {
        try
        {
            await Load(window);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static async Task Load(MainWindow window)
    {
        Text? status = window.transform?.Find("ConfigStatus")?.SceneObject.GetComponent<Text>();
        void Show(string text)
        {
            // The load outlasts several awaits, so the text may be missing or destroyed by now;
            // the check is repeated on each call.
            if (status.Alive()) status!.Value = text;
        }
        Show("配置加载中 0%");
        var manager = GameConfigManager.instance;
        bool ok = await manager.StartLoad(GameConfigManager.ConfigFolder, GameConfigManager.Tables(),
            progress => Show($"配置加载中 {progress * 100f:0}%"));
        if (!ok)
        {
            Log.Error("GameEntry: the game tables could not be loaded");
            Show("配置加载失败");
            return;
        }
        // A missing common table gives id 0; if no hero has the id, the summary shows 无 instead.
        int heroId = manager.common?.GetInt("default_hero_id") ?? 0;
        var hero = manager.GetConfig<HeroConfig>(heroId);
        string heroText = hero != null ? $"{hero.title} {hero.name}（生命 {hero.hp}，攻击 {hero.attack}）" : "无";
        Show($"配置已加载：英雄 {manager.Heroes.Count} 名，道具 {manager.Items.Count} 件\n出战英雄：{heroText}");
        Log.Info($"GameEntry: tables loaded, {manager.Heroes.Count} heroes, {manager.Items.Count} items, default hero {heroId}");
    }
}
