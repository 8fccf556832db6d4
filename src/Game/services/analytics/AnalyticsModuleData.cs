namespace QEV.Services;

/// <summary>One authored row of the analytics set-up: which back-end, and whether it is used.</summary>
public sealed class AnalyticsModuleData
{
    public AnalyticsModule.Type type;
    public bool isEnable = true;

    public AnalyticsModuleData()
    {
    }

    public AnalyticsModuleData(AnalyticsModule.Type type, bool isEnable = true)
    {
        this.type = type;
        this.isEnable = isEnable;
    }
}
