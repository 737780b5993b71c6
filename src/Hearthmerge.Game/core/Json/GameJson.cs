using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Hearthmerge.Game.Core.Json;

/// <summary>
/// The one JSON shape of saves, content and stored records: public fields included, enums as numbers,
/// int-keyed dictionaries with decimal keys, unknown members ignored, one line. Reading fills the objects
/// a record's constructor already made, so {} keeps a member's default instead of replacing it.
/// </summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions(reflectionFallback: true);

    /// <summary>The same options with the generated context alone, as an ahead-of-time build has them.</summary>
    internal static JsonSerializerOptions GeneratedOnly { get; } = CreateOptions(reflectionFallback: false);

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, TypeInfo<T>());

    /// <summary>Throws <see cref="JsonException"/> on text that does not parse; use <see cref="TryDeserialize{T}"/> for data.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize(text, TypeInfo<T>());

    /// <summary>The reader and writer of <typeparamref name="T"/> under these options; through it no call needs reflection.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    /// <summary>Null or empty text, text that does not parse, and a literal null all answer false.</summary>
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value, out string? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize(text, TypeInfo<T>());
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        if (value is null)
        {
            error = "null";
            return false;
        }
        return true;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only reached while reflection-based JSON is switched on, which a trimmed build switches off.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "As above: an ahead-of-time build never takes this path.")]
    private static DefaultJsonTypeInfoResolver ReflectionResolver() => new();

    private static JsonSerializerOptions CreateOptions(bool reflectionFallback)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        };
        // A type missing from the generated context still reads by reflection where the runtime has it,
        // rather than losing a save; an ahead-of-time build has only the context.
        options.TypeInfoResolver = reflectionFallback && JsonSerializer.IsReflectionEnabledByDefault
            ? JsonTypeInfoResolver.Combine(GameJsonContext.Default, ReflectionResolver())
            : GameJsonContext.Default;
        options.MakeReadOnly();
        return options;
    }
}
