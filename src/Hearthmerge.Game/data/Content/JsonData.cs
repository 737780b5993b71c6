using System.Text.Json;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Data.Content;

/// <summary>
/// Base of the records read from and written to JSON text. Content and saves are input, so a failure
/// is one error line and a null, never an exception in the player's face.
/// </summary>
public abstract class JsonData<T> where T : JsonData<T>
{
    public string? ToJSON(JsonFormatting formatting = JsonFormatting.None, ILog? log = null)
    {
        try
        {
            if (formatting == JsonFormatting.None) return GameJson.Serialize((T)this);
            var indented = new JsonSerializerOptions(GameJson.Options) { WriteIndented = true };
            return JsonSerializer.Serialize((T)this, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)indented.GetTypeInfo(typeof(T)));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            log?.Error(e.Message);
            return null;
        }
    }

    /// <summary>A new record read from <paramref name="json"/>; this object is left as it was.</summary>
    public T? FromJSON(string? json, ILog? log = null) => Parse(json, log);

    public static T? Parse(string? json, ILog? log = null)
    {
        if (GameJson.TryDeserialize<T>(json, out var value, out var error)) return value;
        log?.Error(error ?? "unreadable JSON");
        return null;
    }
}
