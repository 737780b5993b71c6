namespace Hearthmerge.Game.Progression.Raids;

/// <summary>The owners of raided villages and the attackers of the player's: one fixed list, in one order.</summary>
public static class MadeUpNames
{
    public const int PictureCount = 10;

    public static IReadOnlyList<string> All { get; } =
    [
        "Ada", "Bruno", "Clara", "Dario", "Elsa", "Felix", "Greta", "Hugo", "Ines", "Jonas", "Kira",
        "Leon", "Mila", "Nico", "Olga", "Pavel", "Quinn", "Rosa", "Sven", "Tilda", "Umar", "Vera",
        "Wim", "Xenia", "Yuri", "Zoe", "Alba", "Bram", "Cleo", "Dina", "Emil", "Fenna", "Gus",
    ];

    /// <summary>The picture of a name: the sheet's first ten faces, in turn.</summary>
    public static string PictureOf(int nameIndex) =>
        "avatars_" + (((nameIndex % PictureCount) + PictureCount) % PictureCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
