using System.Text.Json.Serialization;
using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>
/// One analytics back-end behind the facade. It holds its authored row itself, so switching the row
/// switches the module. It reaches the back-end services of the runtime it was made in.
/// </summary>
public abstract class AnalyticsModule
{
    [JsonConverter(typeof(JsonStringEnumConverter<Type>))]
    public enum Type
    {
        Engine = 0,
        Firebase = 1,
        Facebook = 2,
        AppsFlyer = 3,
    }

    protected readonly AnalyticsModuleData _data;

    protected AnalyticsModule(AnalyticsModuleData data)
    {
        _data = data;
        Backends = AnalyticsBackends.Current;
    }

    public Type type => _data.type;

    public bool isEnable => _data.isEnable;

    protected AnalyticsBackends Backends { get; }

    public void SetEnable(bool enable) => _data.isEnable = enable;

    public virtual void Init(Analytics analytics) => Engine.Core.Log.Info($"[Analytic] Init - {type}");

    public virtual bool IsIntegrated() => true;

    public abstract void SendEvent(string eventName, AnalyticParam[] analyticParams);
}
