using System.Globalization;

namespace Hearthmerge.Game.Services.Analytics;

/// <summary>
/// How a parameter value becomes the text every service receives: numbers in the invariant culture, so the
/// same event reads the same on every machine; flags as "True" or "False"; a missing value as "no_data".
/// </summary>
public static class AnalyticsValueText
{
    public const string NoData = "no_data";

    public static string Of(object? value) => value switch
    {
        null => NoData,
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? NoData,
    };
}
