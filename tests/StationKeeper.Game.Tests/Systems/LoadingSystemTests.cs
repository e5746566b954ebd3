/*
 * Checks the order of start-up and of the steps that LoadingSystem runs, and the restart that
 * EndLevelSystem schedules after a defeat. Start-up happens inside the GameHarness constructor, so
 * tests that watch it attach their handlers in the beforeFinish callback, while the others
 * subscribe once the game is running. The recorded events are then compared as ordered lists,
 * which makes the sequence itself part of what is tested.
 */
using StationKeeper.Game.Tests.UI;
using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

public sealed class LoadingSystemTests
{
    /// <summary>Listens to start-up from the moment the systems exist.</summary>
    private sealed class StartupProbe
    {
        public readonly List<string> Log = new();

        public StartupProbe(LoadingSystem loading, LevelSystem levels, GameSystem game, GameParamFactory parameters)
        {
            // The format keeps at most four decimals and drops trailing zeros, so 1/6 is logged as
            // 0.1667 and a full bar as plain 1.
            loading.OnUpdateProgress += p => Log.Add($"progress {p:0.####}");
            // The state is read while the event is being raised, which shows that the game is
            // already in Play when listeners hear of the load.
            loading.OnLoadedGame += () => Log.Add($"loaded, state {game.State}");
            levels.OnLoadedLevel += () => Log.Add("level loaded");
            levels.OnAllInited += () => Log.Add("all inited");
            levels.OnGameStart += () => Log.Add("game start");
            _ = parameters;
        }
    }

    [Fact]
    public void A_full_run_reports_one_sixth_to_one_then_the_game_plays_and_starts()
    {
        StartupProbe? probe = null;
        using var game = new GameHarness(skipTutorial: true, beforeFinish: c =>
        {
            c.BindSingle<StartupProbe>(nonLazy: false);
            // Resolving at once builds the probe and attaches its handlers before loading begins;
            // a probe built later would miss the first reports.
            probe = c.Resolve<StartupProbe>();
        });

        // The values are 1/6, 1/5, 1/4, 1/3, 1/2 and 1: one divided by the number of steps still
        // left, so the bar does not advance evenly.
        Assert.Equal(
        [
            "progress 0.1667", "progress 0.2", "progress 0.25", "progress 0.3333", "progress 0.5",
            // The level step ends inside the level load: the game plays before the level's own notifications finish.
            "level loaded", "progress 1", "loaded, state Play", "all inited", "game start",
        ], probe!.Log);
        var loading = game.Resolve<LoadingSystem>();
        Assert.Equal(1f, loading.LoadingProgress);
        Assert.False(loading.IsLoading);
        Assert.Equal(LoaderState.GameLoading, loading.State);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_level_list_runs_only_the_level_step_and_reloads_the_level()
    {
        using var game = new GameHarness(skipTutorial: true);
        var loading = game.Resolve<LoadingSystem>();
        var levels = game.Resolve<LevelSystem>();
        var first = levels.CurrentLevel;
        var progress = new List<float>();
        var loaded = 0;
        loading.OnUpdateProgress += progress.Add;
        loading.OnLoadedGame += () => loaded++;

        loading.StartLoader(LoaderState.LevelLoading);

        // A list of one step reports 1/1 straight away, hence a single value.
        Assert.Equal([1f], progress);
        Assert.Equal(1, loaded);
        Assert.NotNull(levels.CurrentLevel);
        // This path builds a new level object, unlike RestartLevel, which keeps the existing one.
        Assert.NotSame(first, levels.CurrentLevel);
        Assert.Equal(GameState.Play, game.Resolve<GameSystem>().State);
    }

    [Fact]
    public void The_balance_is_active_before_the_systems_start_and_the_save_is_read_before_the_level_exists()
    {
        var resources = GameHarness.CopyResources();
        try
        {
            using (var first = new GameHarness(skipTutorial: true, resourcesDir: resources))
            {
                // A stored game without a tutorial save point among its flags is thrown away at
                // the next start, so the flag has to be set before saving.
                first.Resolve<GameFlags>().Set(GameFlag.TutorialSaveStep1, true);
                first.Resolve<GameSystem>().AddCurrency(GameParamType.Soft, 1000f, SoftReceivedPlace.none);
                first.Resolve<SaveSystem>().Save();

                string? seenAtSaveLoaded = null;
                // The second game runs inside the first one's using block and reads the folder the
                // first has just saved to.
                using var second = new GameHarness(skipTutorial: true, saveDir: first.SaveDir, resourcesDir: resources, beforeFinish: c =>
                {
                    c.Resolve<GameFlags>().FlagChange += (flag, on) =>
                    {
                        if (flag == GameFlag.TutorialSaveStep1)
                            seenAtSaveLoaded ??= $"{flag} {on} level={(c.Resolve<LevelSystem>().CurrentLevel is null ? "none" : "live")}";
                    };
                });
                Assert.Equal("TutorialSaveStep1 True level=none", seenAtSaveLoaded);
                var balance = second.Resolve<GameBalanceConfigs>().DefaultBalance;
                // The first game began with StartSoft and gained 1000. The stored total replaces
                // the second game's starting amount; adding it would count StartSoft twice.
                Assert.Equal(balance.StartSoft + 1000f, second.Resolve<GameSystem>().Soft.Value);
            }
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    [Fact]
    public void The_unscheduled_steps_end_on_their_own_terms_and_the_privacy_step_remembers_the_acceptance()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var c = game.Session.Container;
        var store = c.Resolve<Engine.Storage.SettingsStore>();
        Assert.False(store.HasKey(PrivacyPolicyComponent.KEY));

        var ended = new List<string>();
        foreach (var step in new BaseComponent[] { c.Resolve<ATTrackingStatusComponent>(), c.Resolve<PrivacyPolicyComponent>() })
        {
            step.OnEnd += () => ended.Add(step.GetType().Name);
            step.Start();
        }
        // The privacy notice waits for the player's Continue.
        Assert.Equal(["ATTrackingStatusComponent"], ended);
        var privacy = windows.GetWindow<StationKeeper.Game.UI.PrivacyPolicyWindow>()!;
        game.SettleWindows();
        game.Click(privacy.ContinueButton!);
        game.SettleWindows();
        Assert.Equal(["ATTrackingStatusComponent", "PrivacyPolicyComponent"], ended);
        // A new store over the same folder shows that the acceptance reached the disk and not only
        // the running game's memory.
        Assert.Equal(1, new Engine.Storage.SettingsStore(game.SaveDir).GetInt(PrivacyPolicyComponent.KEY));

        // Accepted once: the next time the step ends at once.
        c.Resolve<PrivacyPolicyComponent>().Start();
        // The handler from the loop is still attached, so this third end is counted without any
        // click.
        Assert.Equal(3, ended.Count);
    }

    [Fact]
    public void A_defeat_restarts_the_level_one_second_later_and_a_victory_does_nothing_by_itself()
    {
        using var game = new GameHarness(skipTutorial: true);
        var levels = game.Resolve<LevelSystem>();
        var end = game.Resolve<EndLevelSystem>();
        var restarts = 0;
        levels.OnDestroyLevel += () => restarts++;
        var level = levels.CurrentLevel;

        end.PlayVictory();
        end.PlayDefeat();
        // Steps of 0.9 and then 0.3 seconds put the checks at 0.9 and 1.2, on either side of the
        // one-second delay.
        game.StepSeconds(0.9f);
        Assert.Equal(0, restarts);
        game.StepSeconds(0.3f);
        Assert.Equal(1, restarts);
        Assert.Same(level, levels.CurrentLevel);
        game.AssertNoErrors();
    }
}
