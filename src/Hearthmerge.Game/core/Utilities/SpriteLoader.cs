using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Utilities;

/// <summary>
/// Sprites by the names the content and views use. "Sprites/..." names one picture under the assets folder;
/// any other name is a sheet and an index, "resources_0" being frame 0 of the sheet "sheets/resources".
/// A name that resolves to nothing gives <see cref="FallbackSprite"/>, so a view never shows a hole.
/// Both caches live for the run and keep misses too, so a bad name costs one log line, not one a frame.
/// </summary>
public sealed class SpriteLoader
{
    public const string SpritesFolderName = "Sprites/";
    public const string SheetsFolderName = "sheets/";
    public const string FallbackPath = "Fallback/FallbackSprite";
    public const string EmptyPath = "Fallback/EmptySprite";
    public const string UnknownPath = "Fallback/UnknownSprite";

    private readonly SpriteLibrary _library;
    private readonly Dictionary<string, Sprite> _spriteResources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<Sprite>> _spriteSheetResources = new(StringComparer.Ordinal);
    private Sprite? _fallback;
    private Sprite? _empty;
    private Sprite? _unknown;

    public SpriteLoader(SpriteLibrary library)
    {
        _library = library ?? throw new ArgumentNullException(nameof(library));
    }

    /// <summary>For any name that cannot be resolved; the library's loud square when the game ships none.</summary>
    public Sprite FallbackSprite => _fallback ??= _library.Get(FallbackPath) ?? _library.Fallback;

    /// <summary>The look of empty cells and slots; see-through when the game ships none, so an empty cell stays empty.</summary>
    public Sprite EmptySprite => _empty ??= _library.Get(EmptyPath) ?? Sprite.Solid("empty", new Color(0, 0, 0, 0), new Vector2(64, 64));

    public Sprite UnknownSprite => _unknown ??= _library.Get(UnknownPath) ?? FallbackSprite;

    public Sprite Load(string? path) => TryLoad(path, out var sprite) ? sprite : sprite ?? Cache(path ?? "", FallbackSprite);

    /// <summary>
    /// False when the name resolves to nothing. The out value is then <see cref="FallbackSprite"/>, but for an
    /// empty name or a missing single picture, where it is null.
    /// </summary>
    public bool TryLoad(string? path, [NotNullWhen(true)] out Sprite? sprite)
    {
        sprite = null;
        if (string.IsNullOrEmpty(path)) return false;
        if (path.StartsWith(SpritesFolderName, StringComparison.Ordinal))
        {
            if (_spriteResources.TryGetValue(path, out var cached))
            {
                sprite = cached;
                return !ReferenceEquals(cached, FallbackSprite);
            }
            var loaded = _library.Get(path);
            if (loaded == null) return false;
            sprite = Cache(path, loaded);
            return true;
        }

        string[] parts = path.Split('_');
        sprite = FallbackSprite;
        if (parts.Length < 2) return false;
        var sheet = GetSheet(parts[0]);
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
        if (index < 0 || index >= sheet.Count) return false;
        sprite = sheet[index];
        return true;
    }

    private IReadOnlyList<Sprite> GetSheet(string name)
    {
        if (_spriteSheetResources.TryGetValue(name, out var sheet)) return sheet;
        sheet = _library.GetSheet(SheetsFolderName + name);
        _spriteSheetResources[name] = sheet;
        return sheet;
    }

    /// <summary>Starts reading a sprite's picture ahead of its first draw.</summary>
    public void Prefetch(Sprite sprite) => _library.Prefetch(sprite);

    private Sprite Cache(string path, Sprite sprite)
    {
        // Only single pictures are cached by path; sheet names are cheap to resolve from the sheet cache.
        if (path.StartsWith(SpritesFolderName, StringComparison.Ordinal)) _spriteResources.TryAdd(path, sprite);
        return sprite;
    }
}
