using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// One downloadable content file and the live record it fills. Parsing and applying are apart so a run can
/// read every file first and change the live records only once all of them are good.
/// </summary>
public interface IContentFile
{
    string FileName { get; }

    /// <summary>A fresh record read from the text, or null (with the reason logged) when it is not one.</summary>
    object? Parse(string text, ILog log);

    /// <summary>Copies a record made by <see cref="Parse"/> into the live one, which stays the same object.</summary>
    void Apply(object parsed);
}
