/*
 * Sends events through the static Analytics facade, here called Facade, and reads back what each
 * back end wrote. The rig's Start adds a component that builds modules from its rows; a Send call
 * then logs the event and passes it to the modules that are switched on, each of which gives the
 * parameters its back end's form. Events and EventNames read one back end's events, while
 * ReadLines gives the raw lines of a file. Further tests cover which component is in charge,
 * faulty rows and failing modules.
 */
using Engine.Core;
using QEV.Services;
using Facade = QEV.Services.Analytics;

namespace Game.Tests.Analytics;

public sealed class AnalyticsFacadeTests : IDisposable
{
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// One row per operation. AppsFlyer gets its values as text, and an event without parameters
    /// reaches it with value "1" instead of an empty set: tutorial_begin has {} elsewhere and
    /// {"value":"1"} there. A flag is sent as a parameter with the value 1.
    /// </summary>
    public static TheoryData<string, Action, string, string, string> Operations => new()
    {
        // operation, call, event, parameters as the engine's analytics gets them, as AppsFlyer gets them
        { "tutorial start", Facade.SendTutorialStart, "tutorial_begin", "{}", """{"value":"1"}""" },
        { "tutorial stage", () => Facade.SendTutorialStage("steer_left"), "tutorial_stage", """{"steer_left":1}""", """{"steer_left":"1"}""" },
        { "tutorial complete", Facade.SendTutorialComplete, "tutorial_complete", "{}", """{"value":"1"}""" },
        { "level start", () => Facade.SendLevelStart(3), "level_start", """{"level":3}""", """{"level":"3"}""" },
        { "level complete", () => Facade.SendLevelComplete(4), "level_complete", """{"level":4}""", """{"level":"4"}""" },
        { "level lose", () => Facade.SendLevelLose(5), "level_lose", """{"level":5}""", """{"level":"5"}""" },
        { "level up", () => Facade.SendLevelUp(6), "level_up", """{"level":6}""", """{"level":"6"}""" },
        { "level complete with score", () => Facade.SendLevelCompleteWithScore(2, 50), "level_complete", """{"level":2,"score":50}""", """{"level":"2","score":"50"}""" },
        { "high score", () => Facade.SendHighScore(120), "high_score", """{"score":120}""", """{"score":"120"}""" },
        { "currency earned", () => Facade.SendVirtualCurrencyEarn("coins", 1.5f), "earn_virtual_currency", """{"currency":"coins","value":1.5}""", """{"currency":"coins","value":"1.5"}""" },
        { "currency spent", () => Facade.SendVirtualCurrencySpend("car_2", "coins", 300f), "spend_virtual_currency", """{"item_name":"car_2","currency":"coins","value":300}""", """{"item_name":"car_2","currency":"coins","value":"300"}""" },
        { "content selected", () => Facade.SendSelectContent("car", "3", "Jeep"), "select_content", """{"content_type":"car","item_id":"3","item_name":"Jeep"}""", """{"content_type":"car","item_id":"3","item_name":"Jeep"}""" },
        { "achievement unlocked", () => Facade.SendUnlockAchievement("first_win"), "unlock_achievement", """{"achievement_id":"first_win"}""", """{"achievement_id":"first_win"}""" },
        { "achievement updated", () => Facade.SendUpdateAchievement("first_win", 0.25f), "unlock_achievement", """{"achievement_id":"first_win","value":0.25}""", """{"achievement_id":"first_win","value":"0.25"}""" },
        { "notification opened", () => Facade.SendNotificationOpen("7"), "notification_open", """{"notification_id":"7"}""", """{"notification_id":"7"}""" },
        { "notification received", () => Facade.SendNotificationReceive(""), "notification_receive", """{"notification_id":""}""", """{"notification_id":""}""" },
        { "flag", () => Facade.SendEvent("shop_opened", "from_menu"), "shop_opened", """{"from_menu":1}""", """{"from_menu":"1"}""" },
        { "float", () => Facade.SendEvent("speed", "kmh", -2.5f), "speed", """{"kmh":-2.5}""", """{"kmh":"-2.5"}""" },
        { "text", () => Facade.SendEvent("car", "name", "Jeep"), "car", """{"name":"Jeep"}""", """{"name":"Jeep"}""" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_reaches_every_back_end_in_its_form(string operation, Action send, string eventName, string typed, string asText)
    {
        _rig.Start();
        send();

        // The operation's name is only the message of a failed check, so that it tells which row
        // was running.
        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[Analytic] SendEvent: " + eventName), operation);
        // Comparing with a list of one also fails when the event arrives twice.
        Assert.Equal(new[] { (eventName, typed) }, _rig.Events("engine"));
        Assert.Equal(new[] { (eventName, typed) }, _rig.Events("facebook"));
        Assert.Equal(new[] { (eventName, asText) }, _rig.Events("appsflyer"));
        // Firebase gets floats as doubles: 1.5 and 0.25 are exact either way.
        Assert.Equal(new[] { (eventName, typed) }, _rig.Events("firebase"));
    }

    [Fact]
    public void Level_up_and_high_score_set_the_Firebase_user_property_even_with_Firebase_switched_off()
    {
        // The Firebase row is present but off, so no module sends its events. User properties take
        // another way and must still get through.
        _rig.Start(new List<AnalyticsModuleData?> { new(AnalyticsModule.Type.Engine), new(AnalyticsModule.Type.Firebase, isEnable: false) });
        Facade.SendHighScore(120);
        Facade.SendLevelUp(9);

        var properties = _rig.Backends.Firebase.UserProperties;
        Assert.Equal("120", properties["high_score"]);
        Assert.Equal("9", properties["level"]);
        Assert.Empty(_rig.Events("firebase"));
        Assert.Equal(new[] { "high_score", "level_up" }, _rig.EventNames("engine"));
        // The raw lines are read here because Events leaves user properties out: it finds nothing
        // in a file that holds two lines, in the order of the calls.
        var lines = AnalyticsRig.ReadLines(_rig.FileOf("firebase"));
        Assert.Equal(new[] { "high_score", "level" }, lines.Select(l => l["userProperty"]!.GetValue<string>()));
    }

    [Fact]
    public void Events_before_the_facade_starts_are_logged_and_dropped_not_queued()
    {
        // Sent before Start, so there are no modules yet. The log line is still written, but the
        // event is gone for good: only level 2 arrives later.
        Facade.SendLevelStart(1);
        Assert.False(Facade.IsInit);
        _rig.Start();
        Facade.SendLevelStart(2);

        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[Analytic] SendEvent: level_start"));
        Assert.Equal(new[] { ("level_start", """{"level":2}""") }, _rig.Events("engine"));
    }

    [Fact]
    public void A_second_component_builds_nothing_while_the_first_lives_and_takes_over_once_it_is_gone()
    {
        var first = _rig.Start(new List<AnalyticsModuleData?> { new(AnalyticsModule.Type.Engine) });
        var second = _rig.Start(new List<AnalyticsModuleData?> { new(AnalyticsModule.Type.Facebook) }, name: "Later");
        Assert.Same(first, Facade.analytics);
        // The Facebook row of the second component had no effect, as the modules are still those
        // of the first.
        Assert.Equal(new[] { AnalyticsModule.Type.Engine }, Facade.Modules.Select(m => m.type));

        first.SceneObject.Destroy();
        // The frame lets the destruction take effect, so that the facade no longer counts the
        // first component as alive when the third starts.
        _rig.T.Frame();
        var third = _rig.Start(new List<AnalyticsModuleData?> { new(AnalyticsModule.Type.AppsFlyer) }, name: "Third");
        Assert.Same(third, Facade.analytics);
        // The second component is not promoted when the first goes; the one started afterwards
        // takes charge.
        Assert.NotSame(second, Facade.analytics);
        Assert.Equal(new[] { AnalyticsModule.Type.AppsFlyer }, Facade.Modules.Select(m => m.type));
    }

    [Fact]
    public void No_rows_give_an_error_line_and_the_four_back_ends_in_type_order()
    {
        // The list is empty, not null, and is treated the same way: the error is logged and
        // default rows are used.
        var analytics = _rig.Start(new List<AnalyticsModuleData?>());

        Assert.True(_rig.T.Logger.Contains(LogLevel.Error, "[Analytic] modulesData == null"));
        Assert.Equal(new[] { AnalyticsModule.Type.Engine, AnalyticsModule.Type.Firebase, AnalyticsModule.Type.Facebook, AnalyticsModule.Type.AppsFlyer },
            Facade.Modules.Select(m => m.type));
        // The default rows are also stored in the component, so its list and the modules agree.
        Assert.Equal(4, analytics.modulesData!.Count);
        Assert.True(Facade.IsInit);
    }

    [Fact]
    public void Bad_rows_cost_only_themselves()
    {
        // Four rows that must give no module: a null, a type nobody registered, one switched off
        // and a second AppsFlyer. The good rows stand between them, so stopping at the first bad
        // row would show.
        var rows = new List<AnalyticsModuleData?>
        {
            null,
            new((AnalyticsModule.Type)7),
            new(AnalyticsModule.Type.AppsFlyer),
            new(AnalyticsModule.Type.Facebook, isEnable: false),
            new(AnalyticsModule.Type.Engine),
            new(AnalyticsModule.Type.AppsFlyer),
        };
        _rig.Start(rows);

        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[Analytic] Can't Create Module: module with type = 7 is not register!"));
        Assert.True(_rig.T.Logger.Contains(LogLevel.Error, "AppsFlyer more than once"));
        // Modules follow the order of the rows, not of the types, and of two equal rows the first
        // is kept.
        Assert.Equal(new[] { AnalyticsModule.Type.AppsFlyer, AnalyticsModule.Type.Engine }, Facade.Modules.Select(m => m.type));
        Assert.Null(AnalyticsModulesRegistry.CreateModule(null));
        Assert.True(_rig.T.Logger.Contains(LogLevel.Info, "[Analytic] Can't Create Module: data = null!"));
        // The list builder keeps a null in the place of a row it could not use, so positions still
        // match the rows and a caller has to expect gaps.
        Assert.Equal(new[] { false, true }, AnalyticsModulesRegistry.CreateModulesList(new AnalyticsModuleData?[] { null, new(AnalyticsModule.Type.Engine) }).Select(m => m != null));
    }

    [Fact]
    public void A_module_switched_off_later_is_skipped_and_kept_and_its_row_follows()
    {
        var analytics = _rig.Start();
        var facebook = Facade.Modules.Single(m => m.type == AnalyticsModule.Type.Facebook);
        // Switching off at run time differs from a row that starts switched off: the module stays
        // in the list, so it can be switched on again. The change is written to its row too.
        facebook.SetEnable(false);
        Facade.SendLevelStart(1);
        Assert.False(analytics.modulesData!.Single(r => r!.type == AnalyticsModule.Type.Facebook)!.isEnable);
        facebook.SetEnable(true);
        Facade.SendLevelStart(2);

        Assert.Equal(4, Facade.Modules.Count);
        // Level 1 was sent while the module was off and is not made up for later; the engine got
        // both.
        Assert.Equal(new[] { ("level_start", """{"level":2}""") }, _rig.Events("facebook"));
        Assert.Equal(2, _rig.Events("engine").Count);
    }

    [Fact]
    public void Pause_resume_and_quit_are_reported_once_by_the_component_in_use()
    {
        _rig.Start();
        // A second component lives in the same runtime while the application events arrive. If it
        // reported them as well, each name would appear twice and the comparison would fail.
        _rig.Start(name: "Second");
        _rig.T.Runtime.SetApplicationPaused(true);
        _rig.T.Runtime.SetApplicationPaused(false);
        _rig.T.Runtime.Quit();

        var expected = new[] { "app_background", "app_returned", "app_qiut" };
        foreach (var backend in new[] { "engine", "firebase", "facebook", "appsflyer" }) Assert.Equal(expected, _rig.EventNames(backend));
    }

    [Fact]
    public void Facebook_drops_events_until_its_sdk_is_initialised_while_the_others_send_them()
    {
        // Built by hand and not through the facade, so that an event can be sent before Init has
        // been called.
        var module = new AnalyticsModule_Facebook(new AnalyticsModuleData(AnalyticsModule.Type.Facebook));
        var analytics = _rig.T.Create("Holder").AddComponent<Facade>();
        module.SendEvent("early", Array.Empty<AnalyticParam>());
        Assert.False(_rig.Backends.Facebook.IsInitialized);
        module.Init(analytics);
        module.SendEvent("late", Array.Empty<AnalyticParam>());

        Assert.Equal(new[] { "late" }, _rig.EventNames("facebook"));
        // The module itself dropped the early event. Had it passed the event on, the back end
        // would have counted a refusal.
        Assert.Equal(0, _rig.Backends.Facebook.RefusedBeforeInit);
    }

    [Fact]
    public void A_back_end_that_fails_costs_only_its_own_copy()
    {
        _rig.Start();
        // A name given twice is the sender's mistake: dictionaries refuse it, Firebase's array does not.
        Facade.SendEvent("twice", new[] { new AnalyticParam("a", 1), new AnalyticParam("a", 2) });

        // The failure is caught and logged for one module at a time, so Firebase, which comes
        // after the engine in the default order, still gets its copy.
        Assert.True(_rig.T.Logger.Contains(LogLevel.Error, "[Analytic] Engine could not send twice"));
        Assert.Equal(new[] { "twice" }, _rig.EventNames("firebase"));
        Assert.Empty(_rig.Events("engine"));
        Assert.Empty(_rig.Events("appsflyer"));
    }

    [Fact]
    public void Lines_carry_the_runtimes_clock()
    {
        _rig.Start();
        // Moves the clock on from its start, so that a line stamped with the starting time would
        // not match.
        _rig.T.Frame(60);
        Facade.SendLevelStart(1);

        var line = AnalyticsRig.ReadLines(_rig.FileOf("engine")).Single();
        // Compared as UTC in the round-trip format, with the invariant culture so that the
        // machine's settings play no part. No frame runs between the event and this check, so the
        // clock still shows the time of sending.
        Assert.Equal(_rig.T.Runtime.Clock.GetUtcNow().UtcDateTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture), line["time"]!.GetValue<string>());
    }
}
