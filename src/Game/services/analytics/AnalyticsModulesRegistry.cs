/*
 * Turns authored rows into the modules that the facade initialises and sends through, and supplies
 * the default rows the facade falls back on when it has none.
 */
using Engine.Core;

namespace QEV.Services;

/// <summary>Makes the module for an authored row.</summary>
public static class AnalyticsModulesRegistry
{
    /// <summary>Every back-end, enabled, in type order.</summary>
    public static List<AnalyticsModuleData> GetDefaultModulesData() => new()
    {
        new AnalyticsModuleData(AnalyticsModule.Type.Engine),
        new AnalyticsModuleData(AnalyticsModule.Type.Firebase),
        new AnalyticsModuleData(AnalyticsModule.Type.Facebook),
        new AnalyticsModuleData(AnalyticsModule.Type.AppsFlyer),
    };

    /// <summary>
    /// The row's isEnable is not looked at here: a disabled row still gives a module, and
    /// Analytics.Start leaves it out. The module keeps the row object itself, so a later SetEnable
    /// changes the caller's row.
    /// </summary>
    public static AnalyticsModule? CreateModule(AnalyticsModuleData? data)
    {
        // Start checks the result for null before it reads the row's isEnable, so a null row has
        // to give null here.
        if (data == null)
        {
            Log.Info("[Analytic] Can't Create Module: data = null!");
            return null;
        }
        switch (data.type)
        {
            case AnalyticsModule.Type.Engine: return new AnalyticsModule_Engine(data);
            case AnalyticsModule.Type.Firebase: return new AnalyticsModule_Firebase(data);
            case AnalyticsModule.Type.Facebook: return new AnalyticsModule_Facebook(data);
            case AnalyticsModule.Type.AppsFlyer: return new AnalyticsModule_AppsFlyer(data);
            // Reached by a number outside the enum, such as 7.
            default:
                Log.Info($"[Analytic] Can't Create Module: module with type = {data.type} is not register!");
                return null;
        }
    }

    /// <summary>A module for each row, in order; a row without one gives an empty entry.</summary>
    public static List<AnalyticsModule?> CreateModulesList(IEnumerable<AnalyticsModuleData?> dataList) => dataList.Select(CreateModule).ToList();
}
