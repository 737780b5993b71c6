/*
 * Turns asset paths into sprites by combining a PNG, its optional JSON and a texture handle from
 * the renderer. Get looks for a whole picture first and then for a frame of the sheet one level
 * up, while GetSheet goes straight to the sheet; both routes meet in LoadTexture, so they share
 * one handle per file. Sprites, sheets and textures each have a cache, filled on first request and
 * not emptied here. Bad paths and malformed JSON are logged and become null, an empty sheet or no
 * borders. The caches are plain dictionaries without locking, so calls must not overlap across
 * threads.
 */
using System.Numerics;
using System.Text.Json;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Engine.Assets;

/// <summary>
/// Sprites by path from the assets folder: "ui/panel" is ui/panel.png (nine-slice borders from an optional
/// ui/panel.slice.json), and a sheet "items/fruit" is items/fruit.png with its frames listed in items/fruit.json,
/// each frame also reachable as "items/fruit/name". Everything is loaded once and kept, misses too, so a view
/// that asks every frame costs one lookup and logs at most one line per path.
/// </summary>
public sealed class SpriteLibrary
{
    private static readonly IReadOnlyList<Sprite> NoFrames = Array.Empty<Sprite>();

    private readonly IRenderer _renderer;
    private readonly string _root;
    private readonly ILog _log;
    /// <summary>
    /// A stored null marks a path that already failed, which differs from a path not asked for yet.
    /// Keys are ordinal, so "UI/panel" and "ui/panel" are separate entries.
    /// </summary>
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sheet> _sheets = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by resolved file path, not sprite path, with null for a file the renderer could not
    /// load.
    /// </summary>
    private readonly Dictionary<string, TextureHandle?> _textures = new(StringComparer.Ordinal);

    public SpriteLibrary(IRenderer renderer, string assetsRoot, ILog log)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentException.ThrowIfNullOrWhiteSpace(assetsRoot);
        ArgumentNullException.ThrowIfNull(log);
        _renderer = renderer;
        // Made absolute once, so a later change of the working directory does not move the root.
        _root = Path.GetFullPath(assetsRoot);
        _log = log;
    }

    public string AssetsRoot => _root;

    /// <summary>What <see cref="GetOrFallback"/> gives for a path that names nothing; a loud magenta square unless replaced.</summary>
    public Sprite Fallback { get; set; } = Sprite.Solid("fallback", new Color(255, 0, 220), new Vector2(64, 64));

    /// <summary>The sprite at a path (no extension), or null when it is missing, unreadable or outside the assets folder.</summary>
    public Sprite? Get(string path)
    {
        path ??= "";
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        var sprite = Load(path);
        // Misses are stored as well, which keeps the log to one round per path; a file added
        // afterwards is not noticed.
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// The fallback is not written to the cache, so replacing Fallback also affects paths that have
    /// already missed.
    /// </summary>
    public Sprite GetOrFallback(string path) => Get(path) ?? Fallback;

    /// <summary>Starts reading a sprite's picture ahead of its first draw, for art the next frame is sure to show.</summary>
    public void Prefetch(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _renderer.Prefetch(sprite.Texture);
    }

    /// <summary>Every frame of a sheet in file order; empty when the sheet is missing. A PNG without a frame list is one frame.</summary>
    public IReadOnlyList<Sprite> GetSheet(string path) => LoadSheet(path ?? "", warnIfMissing: true).Frames;

    private Sprite? Load(string path)
    {
        var file = Resolve(path, ".png");
        if (file == null) return null;
        // A picture of its own wins over a sheet frame with the same path. If that picture exists
        // but cannot be loaded, the answer is null and the sheet is not tried.
        if (File.Exists(file))
        {
            var texture = LoadTexture(file);
            return texture == null ? null : Sprite.FromTexture(LastSegment(path), texture.Value, ReadSliceFile(path));
        }

        int slash = path.LastIndexOf('/');
        // For "items/fruit/apple" the slash is at 11, giving sheet "items/fruit" and frame
        // "apple". Requiring more than 0 rules out both no slash (-1) and a leading one, which
        // would leave an empty sheet path.
        if (slash > 0)
        {
            var sheet = LoadSheet(path[..slash], warnIfMissing: false);
            if (sheet.ByName.TryGetValue(path[(slash + 1)..], out var frame)) return frame;
        }
        _log.Warning($"Sprite \"{path}\" not found under {_root}.");
        return null;
    }

    /// <summary>
    /// The flag silences only the missing-file warning; a refused path, an unreadable texture or a
    /// bad frame list is logged either way.
    /// </summary>
    private Sheet LoadSheet(string path, bool warnIfMissing)
    {
        if (_sheets.TryGetValue(path, out var cached)) return cached;
        var sheet = ReadSheet(path, warnIfMissing);
        // A sheet looked up only to find a frame stays uncached when missing, so a later GetSheet still warns.
        if (sheet != Sheet.Empty || warnIfMissing) _sheets[path] = sheet;
        return sheet;
    }

    private Sheet ReadSheet(string path, bool warnIfMissing)
    {
        var file = Resolve(path, ".png");
        if (file == null) return Sheet.Empty;
        if (!File.Exists(file))
        {
            if (warnIfMissing) _log.Warning($"Sprite sheet \"{path}\" not found under {_root}.");
            return Sheet.Empty;
        }
        var texture = LoadTexture(file);
        if (texture == null) return Sheet.Empty;

        var listFile = Path.ChangeExtension(file, ".json");
        // Without a list the whole picture is the only frame and takes its borders from the
        // .slice.json. With a list, borders come from its "slices" map instead, and a broken list
        // gives no frames rather than the whole picture.
        if (!File.Exists(listFile))
            return new Sheet(new[] { Sprite.FromTexture(LastSegment(path), texture.Value, ReadSliceFile(path)) });
        return new Sheet(ReadFrames(path, listFile, texture.Value));
    }

    private List<Sprite> ReadFrames(string path, string listFile, TextureHandle texture)
    {
        var frames = new List<Sprite>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(listFile));
            var root = doc.RootElement;
            // Collected before the frames because ReadFrame looks up borders by frame name, so the
            // order of the two properties in the file does not matter.
            var slices = new Dictionary<string, SpriteBorder>(StringComparer.Ordinal);
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("slices", out var sliceMap) && sliceMap.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in sliceMap.EnumerateObject())
                {
                    if (TryReadBorderArray(entry.Value, out var border)) slices[entry.Name] = border;
                    else _log.Error($"Sprite sheet \"{path}\": slice \"{entry.Name}\" is not [left, top, right, bottom]; ignored.");
                }
            }
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not cover.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("frames", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                _log.Error($"Sprite sheet \"{path}\": no \"frames\" list in {Path.GetFileName(listFile)}.");
                return frames;
            }
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var frame = ReadFrame(item, index, texture, slices);
                if (frame != null) frames.Add(frame);
                else _log.Error($"Sprite sheet \"{path}\": frame {index} is malformed or outside the texture; skipped.");
                // Counts skipped entries too, so an unnamed second entry is still called "1" when
                // the first was rejected.
                index++;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"Sprite sheet \"{path}\": cannot read {Path.GetFileName(listFile)}: {e.Message}");
        }
        return frames;
    }

    private static Sprite? ReadFrame(JsonElement item, int index, TextureHandle texture, Dictionary<string, SpriteBorder> slices)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        string name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!TryNumber(item, "x", out float x) || !TryNumber(item, "y", out float y)
            || !TryNumber(item, "w", out float w) || !TryNumber(item, "h", out float h)) return null;
        // On a texture 128 wide, x 96 with w 32 ends at 128 and passes; w 33 is rejected. NaN
        // would slip through these comparisons, but TryNumber has already turned it away.
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > texture.Width || y + h > texture.Height) return null;
        // Both halves are needed; with only one, the pivot is null and Sprite uses the centre.
        Vector2? pivot = TryNumber(item, "pivotX", out float px) && TryNumber(item, "pivotY", out float py) ? new Vector2(px, py) : null;
        slices.TryGetValue(name, out var border);
        return new Sprite(name, texture, new RectF(x, y, w, h), border, pivot);
    }

    private SpriteBorder ReadSliceFile(string path)
    {
        var file = Resolve(path, ".slice.json");
        if (file == null || !File.Exists(file)) return SpriteBorder.None;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var o = doc.RootElement;
            if (o.ValueKind == JsonValueKind.Object)
            {
                // Results are ignored on purpose: an absent or non-numeric side counts as 0, so
                // left 12 and right 12 alone give (12, 0, 12, 0). One negative side discards the
                // whole border.
                TryNumber(o, "left", out float l);
                TryNumber(o, "top", out float t);
                TryNumber(o, "right", out float r);
                TryNumber(o, "bottom", out float b);
                if (l >= 0 && t >= 0 && r >= 0 && b >= 0) return new SpriteBorder(l, t, r, b);
            }
            _log.Error($"Sprite \"{path}\": {Path.GetFileName(file)} is not {{left, top, right, bottom}}; no borders.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"Sprite \"{path}\": cannot read {Path.GetFileName(file)}: {e.Message}");
        }
        return SpriteBorder.None;
    }

    private static bool TryReadBorderArray(JsonElement e, out SpriteBorder border)
    {
        border = default;
        // The exact length keeps the index below within the four-element buffer.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) return false;
        Span<float> v = stackalloc float[4];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || v[i] < 0) return false;
            i++;
        }
        border = new SpriteBorder(v[0], v[1], v[2], v[3]);
        return true;
    }

    private static bool TryNumber(JsonElement o, string name, out float value)
    {
        // Set first so that a missing or non-numeric property leaves 0, which ReadSliceFile relies
        // on.
        value = 0;
        return o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetSingle(out value) && float.IsFinite(value);
    }

    private TextureHandle? LoadTexture(string file)
    {
        if (_textures.TryGetValue(file, out var cached)) return cached;
        var texture = _renderer.LoadTexture(file);
        if (texture == null) _log.Warning($"Texture {file} could not be read.");
        _textures[file] = texture;
        return texture;
    }

    /// <summary>
    /// Null means refused and already logged, so callers just return their empty result.
    /// </summary>
    private string? Resolve(string path, string extension)
    {
        var file = AssetPath.Resolve(_root, path, extension);
        if (file == null) _log.Error($"Sprite path \"{path}\" is empty or leaves the assets folder; refused.");
        return file;
    }

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private sealed class Sheet
    {
        /// <summary>
        /// Compared by reference in LoadSheet: it marks a sheet that could not be loaded, whereas
        /// one whose list yields no frames is a different object and gets cached.
        /// </summary>
        public static readonly Sheet Empty = new(NoFrames);

        public Sheet(IReadOnlyList<Sprite> frames)
        {
            Frames = frames;
            // With duplicate names the first frame wins the lookup; later ones are reachable only
            // through Frames.
            foreach (var f in frames) ByName.TryAdd(f.Name, f);
        }

        public IReadOnlyList<Sprite> Frames { get; }
        public Dictionary<string, Sprite> ByName { get; } = new(StringComparer.Ordinal);
    }
}
