using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>A parameter array in the shapes the back-ends take, in array order.</summary>
public static class AnalyticExtensions
{
    /// <summary>Name → value of its own kind. A name given twice is the sender's mistake and throws.</summary>
    public static Dictionary<string, object> ToDictionary(this AnalyticParam[] analyticParams)
    {
        var result = new Dictionary<string, object>(analyticParams.Length, StringComparer.Ordinal);
        foreach (var p in analyticParams) result.Add(p.name, p.value);
        return result;
    }

    /// <summary>Name → the value's text (integers in decimal). A name given twice throws.</summary>
    public static Dictionary<string, string> ToStringDictionary(this AnalyticParam[] analyticParams)
    {
        var result = new Dictionary<string, string>(analyticParams.Length, StringComparer.Ordinal);
        foreach (var p in analyticParams) result.Add(p.name, p.ValueText);
        return result;
    }

    public static FirebaseParameter[] ToParameters(this AnalyticParam[] analyticParams)
    {
        var result = new FirebaseParameter[analyticParams.Length];
        for (int i = 0; i < analyticParams.Length; i++) result[i] = analyticParams[i].ToParameter();
        return result;
    }
}
