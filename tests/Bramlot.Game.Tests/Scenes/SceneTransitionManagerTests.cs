/*
 * Checks how SceneTransitionManager records the current and the previous scene, with bare scenes
 * of one object each in place of the game's own. Reading Instance makes the manager if there is
 * none, so each test reads it right after the first load, before the changes it should record.
 * Scenes are then changed through Go, and the record is compared with the path taken. The last
 * test needs no scene and only looks at how deleted results read.
 */
using Bramlot.Engine.Hosting;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Scenes;

public sealed class SceneTransitionManagerTests : IDisposable
{
    private readonly HeadlessHost host = new(registerScenes: engine =>
    {
        foreach (var name in new[] { SceneNames.StartScene, SceneNames.MenuScene, SceneNames.BattleScene, SceneNames.ResultScene })
        {
            engine.Scenes.Register(name, e => e.CreateObject(name + " Root"));
        }

        // This scene brings a manager of its own, to meet the one that is already there from an
        // earlier scene.
        engine.Scenes.Register("MenuWithOwnManager", e => e.CreateObject("Second").AddComponent<SceneTransitionManager>());
    });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// LoadScene on the engine only accepts the request and the load happens in the following step,
    /// unlike host.LoadScene, which the tests use for their first scene.
    /// </summary>
    private void Go(string scene)
    {
        Assert.True(host.Engine.Scenes.LoadScene(scene));
        host.Step();
    }

    [Fact]
    public void Title_to_menu_remembers_the_title()
    {
        host.LoadScene(SceneNames.StartScene);
        var manager = SceneTransitionManager.Instance;
        host.Step();
        Go(SceneNames.MenuScene);

        Assert.Equal(SceneNames.StartScene, manager.GetPreviousSceneName());
        Assert.Equal(SceneNames.MenuScene, manager.GetCurrentSceneName());
        Assert.False(manager.CameFromScene(SceneNames.ResultScene));
        Assert.False(manager.CameFromScene(SceneNames.BattleScene));
        Assert.True(host.LogSink.Contains("[SceneTransitionManager] Initial scene: StartScene"));
        Assert.True(host.LogSink.Contains("[SceneTransitionManager] Scene transition: StartScene → MenuScene"));
    }

    [Theory]
    [InlineData(SceneNames.ResultScene)]
    [InlineData(SceneNames.BattleScene)]
    public void Coming_back_to_the_menu_from_a_battle_or_its_result_is_recognised_in_any_case(string from)
    {
        host.LoadScene(SceneNames.MenuScene);
        var manager = SceneTransitionManager.Instance;
        host.Step();
        // Both rows pass through the battle; only the result row adds the result screen, so the
        // scene left last differs.
        Go(SceneNames.BattleScene);
        if (from == SceneNames.ResultScene)
        {
            Go(SceneNames.ResultScene);
        }

        Go(SceneNames.MenuScene);

        Assert.Equal(from, manager.GetPreviousSceneName());
        // The name is passed in lower case, so a comparison that minds case would fail.
        Assert.True(manager.CameFromScene(from.ToLowerInvariant()));
    }

    [Fact]
    public void A_manager_made_in_the_menu_knows_no_previous_scene_until_the_next_load()
    {
        host.LoadScene(SceneNames.MenuScene);
        var manager = SceneTransitionManager.Instance;

        Assert.Equal(SceneNames.MenuScene, manager.GetCurrentSceneName());
        // No previous scene is an empty string, not null, and the current scene doesn't count as
        // one.
        Assert.Equal(string.Empty, manager.GetPreviousSceneName());
        Assert.False(manager.CameFromScene(SceneNames.MenuScene));
        Assert.Equal(SceneTransitionManager.ObjectName, manager.Name);
        Assert.Same(manager, SceneTransitionManager.Instance);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_and_leaves_the_record_intact()
    {
        host.LoadScene(SceneNames.StartScene);
        var manager = SceneTransitionManager.Instance;
        host.Step();
        Go("MenuWithOwnManager");
        // Go has already run the frame that loads the scene; this one gives the second manager
        // time to be gone before it is looked for.
        host.Step();

        Assert.Null(host.Engine.Find("Second"));
        Assert.Same(manager, SceneTransitionManager.Instance);
        // The newcomer must not start a new record: the title is still the previous scene, and the
        // load that brought the newcomer in is recorded as usual.
        Assert.Equal(SceneNames.StartScene, manager.GetPreviousSceneName());
        Assert.Equal("MenuWithOwnManager", manager.GetCurrentSceneName());
        Assert.Single(host.Engine.FindObjectsOfType<SceneTransitionManager>());
    }

    [Fact]
    public void Battle_results_read_as_zero_once_deleted()
    {
        var settings = host.Engine.Settings;
        settings.SetInt(SettingKeys.BattleTime, 93);
        settings.SetInt(SettingKeys.BattleResult, SettingKeys.PlayerWon);
        settings.DeleteKey(SettingKeys.BattleTime);
        settings.DeleteKey(SettingKeys.BattleResult);

        // The named defaults are passed as fallbacks, so this also holds both of them to 0.
        Assert.Equal(0, settings.GetInt(SettingKeys.BattleTime, SettingKeys.DefaultBattleTime));
        Assert.Equal(0, settings.GetInt(SettingKeys.BattleResult, SettingKeys.DefaultBattleResult));
    }
}
