using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class TexelScaleTests
{
    private const int Side = 100;

    /// <summary>Two triangles showing the whole texture over a quad of the given size, turned by an angle.</summary>
    private static Vertex[] Quad(float width, float height, float degrees = 0f, Vector2 uvSize = default)
    {
        var uv = uvSize == default ? Vector2.One : uvSize;
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(300, 200);
        Vertex V(float x, float y, float u, float v) => new(Vector2.Transform(new Vector2(x, y), turn), new Vector2(u, v), Color.White);
        return
        [
            V(0, 0, 0, 0), V(width, 0, uv.X, 0), V(width, height, uv.X, uv.Y),
            V(0, 0, 0, 0), V(width, height, uv.X, uv.Y), V(0, height, 0, uv.Y),
        ];
    }

    [Theory]
    [InlineData(100, 100, 0, 1)]
    [InlineData(200, 200, 0, 2)]
    [InlineData(40, 40, 0, 0.4)]
    [InlineData(150, 150, 45, 1.5)]
    [InlineData(150, 150, 90, 1.5)]
    // Squeezed on one axis: the squeezed axis packs the most texels, and it decides, as the sampler does.
    [InlineData(50, 200, 0, 0.5)]
    // Turned, it is measured along the canvas's axes, as the sampler measures the window's.
    [InlineData(300, 100, 30, 1.134)]
    public void A_quad_shows_its_texture_at_its_size_over_the_texture_size(float width, float height, float degrees, double expected)
    {
        Assert.Equal(expected, TexelScale.Of(Quad(width, height, degrees), Side, Side), 3);
    }

    [Fact]
    public void The_most_magnified_part_of_a_mesh_decides()
    {
        // A nine-slice's corner at its own size beside a middle stretched across three times its texels.
        var corner = Quad(20, 20, uvSize: new Vector2(0.2f, 0.2f));
        var middle = Quad(180, 60, uvSize: new Vector2(0.6f, 0.2f));

        Assert.Equal(3.0, TexelScale.Of([.. corner, .. middle], Side, Side), 3);
    }

    [Fact]
    public void Triangles_that_map_no_texture_area_say_nothing()
    {
        Assert.Equal(0f, TexelScale.Of(Quad(100, 100, uvSize: new Vector2(0, 1)), Side, Side));
        Assert.Equal(0f, TexelScale.Of(Quad(0, 100), Side, Side));
        Assert.Equal(0f, TexelScale.Of(Quad(100, 100), 0, 0));
        Assert.Equal(0f, TexelScale.Of([], Side, Side));
    }
}
