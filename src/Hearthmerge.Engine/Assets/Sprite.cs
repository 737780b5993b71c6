using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Assets;

/// <summary>
/// A rectangle of a texture, drawn one canvas unit per source pixel at its native size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, TextureHandle texture, RectF source, SpriteBorder border = default, Vector2? pivot = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Texture = texture;
        Source = source;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Color = color ?? Color.White;
        // The white texture is a solid fill at any size, so its sprites span the whole of it.
        Uv = texture.IsWhite || texture.Width <= 0 || texture.Height <= 0
            ? new RectF(0, 0, 1, 1)
            : new RectF(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height);
    }

    /// <summary>A whole texture as one sprite.</summary>
    public static Sprite FromTexture(string name, TextureHandle texture, SpriteBorder border = default) =>
        new(name, texture, new RectF(0, 0, texture.Width, texture.Height), border);

    /// <summary>A flat colour of a given native size, drawn from the white texture.</summary>
    public static Sprite Solid(string name, Color color, Vector2 size) =>
        new(name, TextureHandle.White, new RectF(0, 0, size.X, size.Y), color: color);

    public string Name { get; }
    public TextureHandle Texture { get; }

    /// <summary>Where the sprite sits in its texture, in pixels, y down.</summary>
    public RectF Source { get; }

    /// <summary>The source rectangle in texture coordinates (0..1, y down).</summary>
    public RectF Uv { get; }

    public SpriteBorder Border { get; }

    /// <summary>The sprite's own reference point as a fraction of its size, y down.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Multiplied into every vertex; white for sprites read from files.</summary>
    public Color Color { get; }

    /// <summary>Native size in canvas units.</summary>
    public Vector2 Size => Source.Size;

    public override string ToString() => $"Sprite({Name})";
}
