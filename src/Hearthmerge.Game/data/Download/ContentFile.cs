/*
 * Splits loading in two: Parse builds a separate record and leaves the live one alone, and Apply
 * later copies it in. DownloadRun parses every file before it applies the first.
 */
using System.Diagnostics.CodeAnalysis;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.Download;

/// <summary>A content file read as the record type <typeparamref name="T"/> into a record the services already hold.</summary>
public sealed class ContentFile<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T> : IContentFile where T : JsonData<T>
{
    /// <summary>
    /// Filled in place and never replaced, so holders of this reference see the new values.
    /// </summary>
    private readonly T _target;

    public ContentFile(string fileName, T target)
    {
        if (!ContentNames.IsPlainName(fileName)) throw new ArgumentException("Not a plain file name.", nameof(fileName));
        FileName = fileName;
        _target = target ?? throw new ArgumentNullException(nameof(target));
    }

    public string FileName { get; }

    public object? Parse(string text, ILog log)
    {
        T? record = JsonData<T>.Parse(text);
        if (record == null) log.Error($"[Content] {FileName} does not read as {typeof(T).Name}");
        return record;
    }

    /// <summary>
    /// Expects the record this file's own Parse returned; another record type fails the cast.
    /// </summary>
    public void Apply(object parsed) => RecordCopier.CopyInto((T)parsed, _target);
}
