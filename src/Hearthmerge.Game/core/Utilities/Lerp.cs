namespace Hearthmerge.Game.Core.Utilities;

/// <summary>Linear interpolation; t is not clamped.</summary>
public static class Lerp
{
    public static float Float(float a, float b, float t) => a + (b - a) * t;

    public static int Int(int a, int b, float t) => (int)(a + (b - a) * t);
}
