/*
 * Plays the tutorial in a headless game, mostly by ending steps with FinishCurrentStep, and checks
 * the current step key, the saved flags, the arrows and the report. Most tests create a game with
 * Start and release it with Cleanup in a finally block. Tests of resuming go through Restart,
 * which disposes the old game and returns a new one, so the variable must be reassigned and every
 * service resolved again. Loops that finish steps have an upper bound, so a guide that gets stuck
 * fails an assertion and does not hang the run.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using StationKeeper.Game.Core;
using StationKeeper.Game.Tests.Stations;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Tutorial;

/// <summary>The guide through the real game: where it starts and resumes, how a step ends, and what its steps leave behind.</summary>
public sealed class TutorialTests
{
    private static TutorialSystem Tutorial(GameHarness h) => h.Resolve<TutorialSystem>();

    /// <summary>
    /// Null when no step is current, so comparing it with a number also fails for a guide that has
    /// ended.
    /// </summary>
    private static int? Key(GameHarness h) => Tutorial(h).CurrentStep?.StepId;

    /// <summary>A game in its own folder that runs the tutorial, stepped a moment so the level plays.</summary>
    private static GameHarness Start(string? saveDir = null, string? resources = null, bool dev = false)
    {
        // Without a save folder argument the harness uses one of its own; Cleanup relies on that
        // difference.
        var h = new GameHarness(saveDir: saveDir, resourcesDir: resources, tutorial: true, dev: dev);
        h.Step(5);
        return h;
    }

    /// <summary>Saves through the real settings file and starts the same game again from it.</summary>
    private static GameHarness Restart(GameHarness h)
    {
        // The save must succeed first, or the new game would read an older state. The files are
        // copied before the old game is disposed, so the new one does not depend on the old folder
        // still existing. Only the save folder carries over: custom resources and the dev option
        // are not passed on.
        Assert.True(h.Session.SaveOnExit());
        var dir = h.SaveDir;
        var copy = Path.Combine(Path.GetTempPath(), "sk-test-" + Guid.NewGuid().ToString("N"));
        CopyDir(dir, copy);
        h.Dispose();
        return Start(copy);
    }

    /// <summary>
    /// Copies the top-level files only; subfolders are left out. File.Copy throws if a target file
    /// exists, hence the fresh folder name in Restart.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>
    /// A restarted game was handed its save folder and does not own it, so the folder is deleted
    /// here. Both values are read before Dispose, and the folder goes last, once the game has let
    /// go of its files.
    /// </summary>
    private static void Cleanup(GameHarness h)
    {
        var dir = h.SaveDir;
        var owns = h.OwnsSaveDir;
        h.Dispose();
        if (!owns && Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void A_new_game_starts_at_the_first_key_and_only_the_awaited_event_advances_it_by_exactly_one_step()
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            var events = h.Resolve<AppEventProvider>();
            Assert.True(t.IsPlaying);
            Assert.Equal(1, Key(h));
            Assert.Equal(GameEvents.PrisonerArrived, t.NextStepConditionParam);

            // Both are real tutorial events, but step 1 waits for PrisonerArrived, so the key has
            // to stay at 1.
            events.TriggerEvent(AppEventType.Tutorial, GameEvents.TakePrisoner);
            events.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyCell);
            Assert.Equal(1, Key(h));

            events.TriggerEvent(AppEventType.Tutorial, GameEvents.PrisonerArrived);
            Assert.Equal(2, Key(h));
            // The same event again is not what the next step waits for.
            events.TriggerEvent(AppEventType.Tutorial, GameEvents.PrisonerArrived);
            Assert.Equal(2, Key(h));
            // On the analytics route an event never reaches the guide.
            events.TriggerEvent(AppEventType.Analytics, GameEvents.TakePrisoner);
            Assert.Equal(2, Key(h));
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void The_highest_anchor_wins_and_a_game_without_anchors_starts_from_the_first_key()
    {
        var h = Start();
        try
        {
            var flags = h.Resolve<GameFlags>();
            Assert.Equal(1, TutorialSystem.ResumeKey(flags));
            // Anchors 4 and 9 are both set, and the answer is 24, the key that belongs to the
            // later one. Setting TutorialSaveStep15 on top leaves it at 24, so that flag does not
            // raise the resume key.
            flags.Set(GameFlag.TutorialSaveStep4, true);
            flags.Set(GameFlag.TutorialSaveStep9, true);
            Assert.Equal(24, TutorialSystem.ResumeKey(flags));
            flags.Set(GameFlag.TutorialSaveStep15, true);
            Assert.Equal(24, TutorialSystem.ResumeKey(flags));
        }
        finally { Cleanup(h); }
    }

    /// <summary>
    /// Numbers run from 1 to the length of the anchor table, so an anchor added there gets its own
    /// test case. The test subtracts 1 to index the array.
    /// </summary>
    public static TheoryData<int> AnchorNumbers()
    {
        var data = new TheoryData<int>();
        for (var i = 1; i <= TutorialSystem.Anchors.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// The guide is played on (each step ended as if done) until anchor <paramref name="anchor"/> is written; the
    /// game is saved, started again from the settings file, resumes at that anchor's key and still finishes.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorNumbers))]
    public void A_game_stopped_right_after_an_anchor_resumes_at_its_key_and_still_finishes(int anchor)
    {
        var (flag, key) = TutorialSystem.Anchors[anchor - 1];
        var h = Start();
        try
        {
            var flags = h.Resolve<GameFlags>();
            // Stops as soon as the flag appears, which leaves the guide just past the anchor. If
            // the flag is never written, the loop ends after at most 60 steps and the next
            // assertion names the anchor.
            for (var i = 0; i < 60 && !flags.Has(flag); i++) Tutorial(h).FinishCurrentStep();
            Assert.True(flags.Has(flag), $"anchor {anchor} was never written");
            h.Step(2);
            h = Restart(h);

            var t = Tutorial(h);
            if (key == 34)
            {
                // The last anchor is the finish itself: resumed there, the guide ends at once, not playing.
                Assert.False(t.IsPlaying);
            }
            else
            {
                Assert.True(t.IsPlaying);
                Assert.Equal(key, Key(h));
            }
            // Does nothing for the last anchor, where the guide has ended already; the finish flag
            // is checked for both branches.
            for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
            Assert.False(t.IsPlaying);
            Assert.True(h.Resolve<GameFlags>().Has(GameFlag.TutorialFinished));
            h.StepSeconds(1f);
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void Resumed_at_anchor_7_without_the_cashier_flag_the_flag_follows_after_a_delay()
    {
        var h = Start();
        try
        {
            var flags = h.Resolve<GameFlags>();
            for (var i = 0; i < 60 && !flags.Has(GameFlag.TutorialSaveStep7); i++) Tutorial(h).FinishCurrentStep();
            // Saved inside the delay that would have set it.
            flags.Set(GameFlag.CashierBought, false);
            h = Restart(h);
            // The flags object fetched earlier belongs to the disposed game, so it has to be
            // resolved again from the new one.
            flags = h.Resolve<GameFlags>();
            Assert.Equal(18, Key(h));
            // Checking that the flag is still unset right after the restart proves that the delay
            // sets it, not the loading. The extra half second below carries the clock safely past
            // RESUME_DELAY.
            Assert.False(flags.Has(GameFlag.CashierBought));
            h.StepSeconds(TutorialSystem.RESUME_DELAY + 0.5f);
            Assert.True(flags.Has(GameFlag.CashierBought));
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void A_game_quit_inside_the_court_guide_starts_the_court_guide_over_on_the_next_start()
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
            Assert.True(h.Resolve<GameFlags>().Has(GameFlag.TutorialFinished));
            // The first guide has to be finished before this, or the restart could resume that one
            // instead.
            t.StartTutorial(TutorialSystem.COURT_REGION, 1);
            // Moving on to step 2 makes the result meaningful: key 1 after the restart can then
            // only come from starting over, not from resuming where the game was quit.
            t.FinishCurrentStep();
            Assert.Equal(2, Key(h));
            h = Restart(h);

            t = Tutorial(h);
            Assert.True(t.IsPlaying);
            Assert.Equal(TutorialSystem.COURT_REGION, t.CurrentTutorialId);
            Assert.Equal(1, Key(h));
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void The_finish_flag_is_set_by_the_finish_cleared_by_the_court_guide_and_set_again_at_its_end()
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            var flags = h.Resolve<GameFlags>();
            for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
            Assert.True(flags.Has(GameFlag.TutorialFinished));

            t.StartTutorial(TutorialSystem.COURT_REGION, 1);
            Assert.True(t.IsPlaying);
            Assert.False(flags.Has(GameFlag.TutorialFinished));
            Assert.True(flags.Has(GameFlag.Room3Tutorial));

            // The court guide is short, so a bound of 20 is enough; its end must set both its own
            // flag and the general one that its start cleared.
            for (var i = 0; i < 20 && t.IsPlaying; i++) t.FinishCurrentStep();
            Assert.False(t.IsPlaying);
            Assert.True(flags.Has(GameFlag.TutorialFinished));
            Assert.True(flags.Has(GameFlag.Room3TutorialFinished));
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    /// <summary>A tutorial of three steps for region 1 written into a copy of the balance.</summary>
    private static string ResourcesWithSteps(params (int StepId, TutorialStepAction Action, string Param1)[] steps)
    {
        // The caller owns the returned folder and must remove it with DeleteResources after the
        // game is disposed.
        var resources = GameHarness.CopyResources();
        GameHarness.EditBalance(resources, b =>
        {
            var list = new JsonArray();
            foreach (var (id, action, param1) in steps)
                list.Add(new JsonObject
                {
                    ["Region"] = 1, ["StepId"] = id, ["StepAction"] = (int)action,
                    ["StepActionParam1"] = param1, ["AnalyticsStep"] = "", ["StepActionParam2"] = "tut_move_to_cell",
                });
            // Replaces the whole table, so the other regions have no steps left in this copy. The
            // action is stored as its number, and each record carries the same tip text key.
            b["Tutorial"] = list;
        });
        return resources;
    }

    [Fact]
    public void A_step_whose_marker_is_missing_is_skipped_and_a_record_without_a_step_builds_nothing()
    {
        // Start-up has to pass the first three records unaided: the first names a target whose
        // marker is missing, the second is an action for which no step is built, and the third
        // names no target at all. Reaching key 4 without an event or a FinishCurrentStep shows
        // that none of them blocks the guide.
        var resources = ResourcesWithSteps(
            (1, TutorialStepAction.MoveToCell, nameof(TutorialTarget.BuyCellNew)),
            (2, TutorialStepAction.ShowTips, ""),
            (3, TutorialStepAction.MoveToCell, "NotATarget"),
            (4, TutorialStepAction.MoveToCell, nameof(TutorialTarget.MoveToSingleCell)));
        var h = Start(resources: resources);
        try
        {
            var t = Tutorial(h);
            Assert.True(t.IsPlaying);
            Assert.Equal(4, Key(h));
            Assert.Equal(GameEvents.MoveToCell, t.NextStepConditionParam);
            // The step that waits points at its marker and shows its tip.
            var marker = t.Marker(TutorialTarget.MoveToSingleCell)!;
            Assert.Same(marker.Transform, h.Resolve<PlayerArrow>().Target);
            Assert.Equal("Take the prisoner into the cell", t.TipWindow!.Text);
            Assert.True(t.TipWindow.IsShown);
            h.AssertNoErrors();
        }
        finally
        {
            // The game is closed before the resources it was started from are deleted.
            Cleanup(h);
            GameHarness.DeleteResources(resources);
        }
    }

    [Fact]
    public void A_region_without_steps_finishes_at_once_and_ends_not_playing()
    {
        var resources = GameHarness.CopyResources();
        // The table stays present but empty, so the guide starts, finds no step and goes straight
        // to its finish, which still has to set the flag.
        GameHarness.EditBalance(resources, b => b["Tutorial"] = new JsonArray());
        var h = Start(resources: resources);
        try
        {
            Assert.False(Tutorial(h).IsPlaying);
            Assert.True(h.Resolve<GameFlags>().Has(GameFlag.TutorialFinished));
            h.AssertNoErrors();
        }
        finally
        {
            Cleanup(h);
            GameHarness.DeleteResources(resources);
        }
    }

    [Theory]
    [InlineData(GameParamType.Res5, TutorialTarget.Generator2)]
    [InlineData(GameParamType.Res3, TutorialTarget.Generator1)]
    [InlineData(GameParamType.Res1, TutorialTarget.None)]
    public void The_court_guide_sends_the_player_to_the_generator_of_what_the_judge_asks_for(GameParamType asked, TutorialTarget expected)
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
            // The marker sits on a child of the judge's object, so the JudgePoint is looked up on
            // its parent.
            var judge = t.Marker(TutorialTarget.Judge)!.Transform.Parent!.GameObject.GetComponent<JudgePoint>()!;
            // The request is set before the court guide starts, so it is in place when the guide
            // reaches the step that chooses a generator.
            judge.ItemStorage!.SetStorageParamType(asked);

            t.StartTutorial(TutorialSystem.COURT_REGION, 1);
            // Four finishes take the guide from key 1 to key 5, the generator step. For Res5 it
            // waits there and points at Generator2; for Res1 there is no generator to point at, so
            // the same four finishes end at key 6.
            for (var i = 0; i < 4; i++) t.FinishCurrentStep();
            if (expected == TutorialTarget.None)
            {
                // Nothing to fetch: the step is skipped and the next one (give it to the judge) waits.
                Assert.Equal(6, Key(h));
            }
            else
            {
                Assert.Equal(5, Key(h));
                Assert.Same(t.Marker(expected)!.Transform, h.Resolve<TargetArrow>().Target);
            }
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void The_speed_offer_comes_only_on_the_first_arrival_at_the_room_purchase()
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            var flags = h.Resolve<GameFlags>();
            for (var i = 0; i < 60 && !flags.Has(GameFlag.TutorialSaveStep10); i++) t.FinishCurrentStep();
            Assert.Equal(25, Key(h));
            // The delay is read from the balance, so the test keeps working when that value is
            // tuned; half a second is added to get past it.
            var wait = h.Resolve<StationKeeper.Game.Config.GameBalanceConfigs>().DefaultBalance.UpgradeCapacityTimer;
            h.StepSeconds(wait + 0.5f);
            Assert.Contains(h.Resolve<BoostSystem>().Boosts, b => b.Config.Placement == AdPlacement.BoostSpeedUp && b.IsReady);

            // The restarted game stands at the same key 25, but by resuming, not by arriving.
            // Waiting just as long again must bring no ready speed boost.
            h = Restart(h);
            Assert.Equal(25, Key(h));
            h.StepSeconds(wait + 0.5f);
            Assert.DoesNotContain(h.Resolve<BoostSystem>().Boosts, b => b.Config.Placement == AdPlacement.BoostSpeedUp && b.IsReady);
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void Starting_a_tutorial_again_subscribes_its_handlers_once_and_the_finish_removes_them()
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            // Counts the click handlers that belong to this tutorial by reading the private field
            // behind the event, which C# gives the event's own name. An event without subscribers
            // is null and counts as 0. Only delegates whose target is the tutorial itself are
            // counted; a lambda that captures locals would have another target and be missed.
            int Handlers()
            {
                var field = typeof(ButtonEvents).GetField(nameof(ButtonEvents.AnyButtonClickedEvent), BindingFlags.Instance | BindingFlags.NonPublic);
                var list = (field!.GetValue(ButtonEvents.Of(h.World)) as Delegate)?.GetInvocationList() ?? [];
                return list.Count(d => ReferenceEquals(d.Target, t));
            }
            Assert.Equal(1, Handlers());
            // Starts region 1 again at key 30 while it is still playing, the case in which a
            // second subscription would raise the count to 2.
            t.StartTutorial(1, 30);
            Assert.Equal(1, Handlers());
            for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
            Assert.Equal(0, Handlers());
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    /// <summary>Plays on with the developer shortcut until the step of <paramref name="key"/> runs.</summary>
    private static void FinishStepsUntil(TutorialSystem t, int key)
    {
        // The key is compared before a step is finished, so a call made when the guide is already
        // there changes nothing. If the key was passed or skipped, the steps run on and the
        // assertion fails.
        for (var i = 0; i < 60 && t.IsPlaying && t.CurrentStep?.StepId != key; i++) t.FinishCurrentStep();
        Assert.Equal(key, t.CurrentStep?.StepId);
    }

    [Fact]
    public void Waiting_for_the_second_room_moves_on_at_once_when_the_player_bought_it_before_that_step()
    {
        using var w = RoomsPlay.NewGame(skipTutorial: false);
        var t = Tutorial(w.Harness);
        Assert.True(t.IsPlaying);
        FinishStepsUntil(t, 24);
        // The guide shows the room's price; the player buys it during the camera's look, before the wait begins.
        w.Open("VisitorsOpener");
        // With the guide still at 24 this finishes nothing and only confirms that the purchase did
        // not move the guide on.
        FinishStepsUntil(t, 24);
        // Ending step 24 leads to 25, which waits for the room purchase. The room is open already,
        // so 25 passes at once and the guide stands at 26.
        t.FinishCurrentStep();
        Assert.Equal(26, Key(w.Harness));
        w.Harness.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 31)]
    public void Serving_the_car_policeman_waits_while_he_heads_for_the_register_and_is_skipped_when_he_was_served_already(bool sentToRegister, int keyAfter)
    {
        var h = Start();
        try
        {
            var t = Tutorial(h);
            // Both cases leave step 29, one by the event and one by the shortcut. With the
            // policeman on his way to the register, step 30 waits for him; with him back at the
            // car it is skipped, which gives 31.
            FinishStepsUntil(t, 29);
            var car = h.Resolve<PointsFactory>().GetPoints().OfType<PoliceCarPoint>().Single();
            // Back from his task the car sends him to the register (which raises what step 29 waits for);
            // otherwise the step ends with him back at the car, as after a service that came first.
            if (sentToRegister) car.Cop!.GoToCashRegister();
            else t.FinishCurrentStep();
            Assert.Equal(keyAfter, Key(h));
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Fact]
    public void The_report_gives_a_finish_time_only_while_finished_and_each_guide_with_its_own_guided_seconds()
    {
        var h = Start();
        try
        {
            // Each call overwrites the same file but returns a parsed copy, so an earlier result
            // keeps its values when a later report is written.
            JsonNode Report()
            {
                var path = Path.Combine(h.SaveDir, "report.json");
                h.Session.WriteReport(path);
                return JsonNode.Parse(File.ReadAllText(path))!["tutorial"]!;
            }
            var t = Tutorial(h);
            h.StepSeconds(2f);
            var playing = Report();
            Assert.False((bool)playing["finished"]!);
            // The indexer gives null for an absent property and for a JSON null alike, so either
            // form passes.
            Assert.Null(playing["finishedAtSeconds"]);
            Assert.False((bool)playing["regions"]!["1"]!["finished"]!);
            Assert.Equal("StartTutorial", (string)playing["steps"]![0]!["action"]!);

            for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
            var finished = Report();
            Assert.True((bool)finished["finished"]!);
            var at = (double)finished["finishedAtSeconds"]!;
            // The two finish times are compared to one decimal place. The guided seconds must
            // cover most of the two seconds stepped above, hence 1.5, and may exceed the finish
            // time only by a rounding margin of 0.1.
            Assert.Equal(at, (double)finished["regions"]!["1"]!["finishedAtSeconds"]!, 1);
            Assert.InRange((double)finished["regions"]!["1"]!["secondsInTutorial"]!, 1.5, at + 0.1);
            // Only region 1 may appear among the steps, as the court guide has not been started
            // yet.
            Assert.Equal([1], finished["steps"]!.AsArray().Select(s => (int)s!["region"]!).Distinct());

            // The court guide takes the finish back until its own end; the first game's guide stays finished.
            t.StartTutorial(TutorialSystem.COURT_REGION, 1);
            var court = Report();
            Assert.False((bool)court["finished"]!);
            Assert.Null(court["finishedAtSeconds"]);
            Assert.True((bool)court["regions"]!["1"]!["finished"]!);
            Assert.False((bool)court["regions"]!["3"]!["finished"]!);
            h.AssertNoErrors();
        }
        finally { Cleanup(h); }
    }

    [Theory]
    [InlineData(null, false, true, true)]
    [InlineData(null, true, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, false)]
    public void A_new_game_runs_the_tutorial_by_the_project_settings_unless_the_launch_says_otherwise(bool? launch, bool skip, bool runs, bool courtGuide)
    {
        // With no launch value the skip setting decides: false runs the guide, true does not. With
        // a launch value given and skip false, the launch value decides.
        using var h = new GameHarness(tutorial: launch, skipTutorial: skip);
        h.Step(5);
        var t = Tutorial(h);
        Assert.Equal(runs, t.IsPlaying);
        // A game that does not run the tutorial must count as having finished it, so the flag is
        // the exact opposite of playing.
        Assert.Equal(!runs, h.Resolve<GameFlags>().Has(GameFlag.TutorialFinished));
        Assert.Equal(courtGuide, t.CourtGuideEnabled);
        h.AssertNoErrors();
    }
}
