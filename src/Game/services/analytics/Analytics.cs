using Engine.Core;

namespace QEV.Services;

/// <summary>
/// The analytics facade: named events with fixed parameters, each sent in the same form to every enabled
/// back-end module. As a component it builds the modules from its authored rows when it starts (the first
/// one alive does; later ones stay inactive while it exists) and reports the app going to the background,
/// coming back and quitting. Before any component has started, events are only logged.
/// </summary>
public class Analytics : Component
{
    public const string EVENT_TUTORIAL_START = "tutorial_begin";
    public const string EVENT_TUTORIAL_STAGE = "tutorial_stage";
    public const string EVENT_TUTORIAL_COMPLETE = "tutorial_complete";
    public const string EVENT_LEVEL_START = "level_start";
    public const string EVENT_LEVEL_COMPLETE = "level_complete";
    public const string EVENT_LEVEL_LOSE = "level_lose";
    public const string EVENT_LEVEL_UP = "level_up";
    public const string EVENT_VIRTUAL_CURRENCY_EARN = "earn_virtual_currency";
    public const string EVENT_VIRTUAL_CURRENCY_SPEND = "spend_virtual_currency";
    public const string EVENT_SELECT_CONTENT = "select_content";
    public const string EVENT_UNLOCK_ACHIEVEMENT = "unlock_achievement";
    public const string EVENT_NOTIFICATION_OPEN = "notification_open";
    public const string EVENT_NOTIFICATION_RECEIVE = "notification_receive";
    public const string EVENT_APP_BACKGROUND = "app_background";
    public const string EVENT_APP_FOREGROUND = "app_returned";
    public const string EVENT_APP_QUIT = "app_qiut";
    public const string PARAM_LEVEL = "level";
    public const string PARAM_SCORE = "score";
    public const string PARAM_HIGH_SCORE = "high_score";
    public const string PARAM_CURRENCY = "currency";
    public const string PARAM_VALUE = "value";
    public const string PARAM_ITEM_ID = "item_id";
    public const string PARAM_ITEM = "item_name";
    public const string PARAM_ITEM_TYPE = "content_type";
    public const string PARAM_ACHIEVEMENT_ID = "achievement_id";
    public const string PARAM_NOTIFICATION_ID = "notification_id";

    private static readonly AnalyticParam[] NoParameters = Array.Empty<AnalyticParam>();

    /// <summary>Which back-ends to use, in order, and whether each is on.</summary>
    public List<AnalyticsModuleData?>? modulesData = new();

    /// <summary>A secret of the build, set from the analytics settings; never logged.</summary>
    public string AppsFlyerDevKey = "";
    public string appID_Android = "";
    public string appID_iOS = "";

    public string appID => OperatingSystem.IsIOS() ? appID_iOS : appID_Android;

    /// <summary>The component whose modules are in use, while it exists.</summary>
    public static Analytics? analytics => AnalyticsRun.Current?.active;

    public static bool IsInit => AnalyticsRun.Current?.isInit ?? false;

    private static IReadOnlyDictionary<AnalyticsModule.Type, AnalyticsModule> _modules =>
        (IReadOnlyDictionary<AnalyticsModule.Type, AnalyticsModule>?)AnalyticsRun.Current?.modules ?? new Dictionary<AnalyticsModule.Type, AnalyticsModule>();

    /// <summary>The modules in use, in the order they were built.</summary>
    public static IReadOnlyList<AnalyticsModule> Modules => _modules.Values.ToList();

    protected override void Start()
    {
        var run = AnalyticsRun.Of(Runtime);
        if (run.active != null && run.active.IsAlive && !ReferenceEquals(run.active, this)) return;
        run.active = this;
        if (modulesData == null || modulesData.Count == 0)
        {
            Log.Error("[Analytic] modulesData == null");
            modulesData = AnalyticsModulesRegistry.GetDefaultModulesData().ToList<AnalyticsModuleData?>();
        }
        run.modules.Clear();
        foreach (var row in modulesData)
        {
            var module = AnalyticsModulesRegistry.CreateModule(row);
            if (module == null || !row!.isEnable || !module.IsIntegrated()) continue;
            if (run.modules.ContainsKey(module.type))
            {
                Log.Error($"[Analytic] modulesData lists {module.type} more than once: the later row is ignored");
                continue;
            }
            module.Init(this);
            run.modules.Add(module.type, module);
        }
        run.isInit = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsActiveFacade) return;
        SendEvent(paused ? EVENT_APP_BACKGROUND : EVENT_APP_FOREGROUND);
    }

    protected override void OnApplicationQuit()
    {
        if (IsActiveFacade) SendEvent(EVENT_APP_QUIT);
    }

    // Only the component in use speaks for the app, so a second one in the scene does not double the count.
    private bool IsActiveFacade => ReferenceEquals(analytics, this);

    public static void SendTutorialStart() => SendEvent(EVENT_TUTORIAL_START);

    public static void SendTutorialStage(string stage) => SendEvent(EVENT_TUTORIAL_STAGE, stage);

    public static void SendTutorialComplete() => SendEvent(EVENT_TUTORIAL_COMPLETE);

    public static void SendLevelStart(int level) => SendEvent(EVENT_LEVEL_START, PARAM_LEVEL, level);

    public static void SendLevelComplete(int level) => SendEvent(EVENT_LEVEL_COMPLETE, PARAM_LEVEL, level);

    public static void SendLevelLose(int level) => SendEvent(EVENT_LEVEL_LOSE, PARAM_LEVEL, level);

    public static void SendLevelUp(int level)
    {
        SetFirebaseUserProperty(PARAM_LEVEL, level);
        SendEvent(EVENT_LEVEL_UP, PARAM_LEVEL, level);
    }

    public static void SendLevelCompleteWithScore(int level, int score) =>
        SendEvent(EVENT_LEVEL_COMPLETE, new[] { new AnalyticParam(PARAM_LEVEL, level), new AnalyticParam(PARAM_SCORE, score) });

    public static void SendHighScore(int high_score)
    {
        SetFirebaseUserProperty(PARAM_HIGH_SCORE, high_score);
        SendEvent(PARAM_HIGH_SCORE, PARAM_SCORE, high_score);
    }

    public static void SendVirtualCurrencyEarn(string currency, float value) =>
        SendEvent(EVENT_VIRTUAL_CURRENCY_EARN, new[] { new AnalyticParam(PARAM_CURRENCY, currency), new AnalyticParam(PARAM_VALUE, value) });

    public static void SendVirtualCurrencySpend(string item_name, string currency, float value) =>
        SendEvent(EVENT_VIRTUAL_CURRENCY_SPEND, new[]
        {
            new AnalyticParam(PARAM_ITEM, item_name),
            new AnalyticParam(PARAM_CURRENCY, currency),
            new AnalyticParam(PARAM_VALUE, value),
        });

    public static void SendSelectContent(string item_type, string item_id, string item_name) =>
        SendEvent(EVENT_SELECT_CONTENT, new[]
        {
            new AnalyticParam(PARAM_ITEM_TYPE, item_type),
            new AnalyticParam(PARAM_ITEM_ID, item_id),
            new AnalyticParam(PARAM_ITEM, item_name),
        });

    public static void SendUnlockAchievement(string id) => SendEvent(EVENT_UNLOCK_ACHIEVEMENT, PARAM_ACHIEVEMENT_ID, id);

    public static void SendUpdateAchievement(string id, float percent) =>
        SendEvent(EVENT_UNLOCK_ACHIEVEMENT, new[] { new AnalyticParam(PARAM_ACHIEVEMENT_ID, id), new AnalyticParam(PARAM_VALUE, percent) });

    public static void SendNotificationOpen(string id) => SendEvent(EVENT_NOTIFICATION_OPEN, PARAM_NOTIFICATION_ID, id);

    public static void SendNotificationReceive(string id) => SendEvent(EVENT_NOTIFICATION_RECEIVE, PARAM_NOTIFICATION_ID, id);

    public static void SendEvent(string eventName) => SendEvent(eventName, NoParameters);

    /// <summary>A flag: one integer parameter of value 1.</summary>
    public static void SendEvent(string eventName, string parameterName) => SendEvent(eventName, parameterName, 1);

    public static void SendEvent(string eventName, string parameterName, int parameterValue) =>
        SendEvent(eventName, new[] { new AnalyticParam(parameterName, parameterValue) });

    public static void SendEvent(string eventName, string parameterName, float parameterValue) =>
        SendEvent(eventName, new[] { new AnalyticParam(parameterName, parameterValue) });

    public static void SendEvent(string eventName, string parameterName, string parameterValue) =>
        SendEvent(eventName, new[] { new AnalyticParam(parameterName, parameterValue) });

    /// <summary>The core send: every enabled module gets the same array, in the order the modules were built.</summary>
    public static void SendEvent(string eventName, AnalyticParam[] analyticParams)
    {
        Log.Info("[Analytic] SendEvent: " + eventName);
        var run = AnalyticsRun.Current;
        if (run == null || !run.isInit) return;
        run.eventsSent++;
        foreach (var module in run.modules.Values)
        {
            if (!module.isEnable) continue;
            // A back-end that fails costs its own copy of the event, not the others' nor the caller's frame.
            try
            {
                module.SendEvent(eventName, analyticParams);
            }
            catch (Exception e)
            {
                Log.Error($"[Analytic] {module.type} could not send {eventName}: {e.GetType().Name}: {e.Message}", e);
            }
        }
    }

    // Straight to the SDK, whether or not a Firebase module is in use or ready.
    private static void SetFirebaseUserProperty(string name, int value)
    {
        if (Runtime.Current == null) return;
        Backends.AnalyticsBackends.Current.Firebase.SetUserProperty(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
