/*
 * Carries one int, float or string with its kind, to be written as a kind number and text and read
 * back. ToText and TryParse are inverses: both use the invariant culture, and the "R" format keeps
 * a float exact. Members that don't match Kind hold 0 or an empty string.
 */
using System.Globalization;

namespace Hearthmerge.Engine.Storage;

internal readonly record struct StoredValue(ValueKind Kind, int Int, float Float, string Text)
{
    public static StoredValue Of(int value) => new(ValueKind.Int, value, 0f, "");
    public static StoredValue Of(float value) => new(ValueKind.Float, 0, value, "");
    public static StoredValue Of(string value) => new(ValueKind.String, 0, 0f, value);

    /// <summary>Invariant text, so a file written under one culture reads back under any other.</summary>
    public string ToText() => Kind switch
    {
        ValueKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        ValueKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };

    public static bool TryParse(long kind, string text, out StoredValue value)
    {
        value = default;
        // The guards send a number that fails to parse, such as "12x" as Int, to default along
        // with unknown kinds, leaving value at its default. String accepts its text unchecked.
        switch (kind)
        {
            case (long)ValueKind.Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                value = Of(i);
                return true;
            case (long)ValueKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = Of(f);
                return true;
            case (long)ValueKind.String:
                value = Of(text);
                return true;
            default:
                return false;
        }
    }
}
