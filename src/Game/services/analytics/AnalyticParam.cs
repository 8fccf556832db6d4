using System.Globalization;
using QEV.Services.Backends;

namespace QEV.Services;

/// <summary>One event parameter: a name and a text (type 0), a 32-bit integer (1) or a 32-bit float (2).</summary>
public sealed class AnalyticParam
{
    public const byte TEXT = 0;
    public const byte INTEGER = 1;
    public const byte FLOAT = 2;

    public readonly byte type;
    public readonly string name;
    public readonly object value;

    public AnalyticParam(string parameterName, string parameterValue)
    {
        type = TEXT;
        name = parameterName;
        value = parameterValue ?? "";
    }

    public AnalyticParam(string parameterName, int parameterValue)
    {
        type = INTEGER;
        name = parameterName;
        value = parameterValue;
    }

    public AnalyticParam(string parameterName, float parameterValue)
    {
        type = FLOAT;
        name = parameterName;
        value = parameterValue;
    }

    /// <summary>The value as text: integers in decimal, floats in the invariant culture.</summary>
    public string ValueText => value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value.ToString() ?? "";

    public FirebaseParameter ToParameter() => type switch
    {
        FLOAT => new FirebaseParameter(name, (double)(float)value),
        INTEGER => new FirebaseParameter(name, (long)(int)value),
        _ => new FirebaseParameter(name, ValueText),
    };

    public override string ToString() => $"{name}={ValueText}";
}
