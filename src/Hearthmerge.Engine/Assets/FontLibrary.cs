using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Engine.Assets;

/// <summary>
/// TTF fonts by name from "fonts/" under the assets folder, loaded once. The bold face of a font is found by
/// name: "Quicksand-Regular" has its bold in "Quicksand-Bold" unless <see cref="BoldName"/> says otherwise.
/// </summary>
public sealed class FontLibrary
{
    private readonly IRenderer _renderer;
    private readonly string _root;
    private readonly ILog _log;
    private readonly Dictionary<string, FontHandle?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<FontHandle, string> _names = new();
    private readonly HashSet<string> _missingBold = new(StringComparer.Ordinal);

    /// <param name="defaultFont">Name of the font that <see cref="Default"/> gives; empty keeps the renderer's own.</param>
    public FontLibrary(IRenderer renderer, string assetsRoot, ILog log, string defaultFont = "")
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentException.ThrowIfNullOrWhiteSpace(assetsRoot);
        ArgumentNullException.ThrowIfNull(log);
        _renderer = renderer;
        _root = Path.GetFullPath(assetsRoot);
        _log = log;
        if (defaultFont.Length > 0) Default = Get(defaultFont) ?? FontHandle.Default;
    }

    /// <summary>The font texts use unless they name another; the renderer's built-in font when none was loaded.</summary>
    public FontHandle Default { get; set; } = FontHandle.Default;

    /// <summary>The bold font of <see cref="Default"/>, or null when there is none.</summary>
    public FontHandle? DefaultBold => BoldOf(Default);

    /// <summary>Maps a font's name to its bold face's name.</summary>
    public Func<string, string> BoldName { get; set; } = DefaultBoldName;

    /// <summary>The font "fonts/&lt;name&gt;.ttf", or null (one warning) when it is missing or unreadable.</summary>
    public FontHandle? Get(string name)
    {
        name ??= "";
        if (_fonts.TryGetValue(name, out var cached)) return cached;
        var font = Load(name, warn: true);
        _fonts[name] = font;
        return font;
    }

    /// <summary>The bold face of a named font, or null when none is shipped; bold is then faked, so no warning.</summary>
    public FontHandle? GetBold(string name)
    {
        name ??= "";
        string bold = BoldName(name);
        // A bold font is its own bold face.
        if (bold == name) return Get(name);
        if (_fonts.TryGetValue(bold, out var cached)) return cached;
        if (_missingBold.Contains(bold)) return null;
        var font = Load(bold, warn: false);
        if (font == null) _missingBold.Add(bold);
        else _fonts[bold] = font;
        return font;
    }

    /// <summary>The bold face of a font this library loaded, or null.</summary>
    public FontHandle? BoldOf(FontHandle font) => _names.TryGetValue(font, out var name) ? GetBold(name) : null;

    private FontHandle? Load(string name, bool warn)
    {
        var file = AssetPath.Resolve(_root, "fonts/" + name, ".ttf");
        if (file == null)
        {
            _log.Error($"Font name \"{name}\" is empty or leaves the assets folder; refused.");
            return null;
        }
        if (!File.Exists(file))
        {
            if (warn) _log.Warning($"Font {file} not found.");
            return null;
        }
        var font = _renderer.LoadFont(file);
        if (font == null) _log.Warning($"Font {file} could not be read.");
        else _names[font.Value] = name;
        return font;
    }

    private static string DefaultBoldName(string name)
    {
        if (name.EndsWith("-Bold", StringComparison.Ordinal)) return name;
        if (name.EndsWith("-Regular", StringComparison.Ordinal)) return name[..^"-Regular".Length] + "-Bold";
        return name + "-Bold";
    }
}
