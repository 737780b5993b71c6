namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// Where a run keeps and finds its files: the data folder (the local backend's database, the device id) and
/// the shipped assets and content tables, which default to the folders beside the game.
/// </summary>
public sealed record GameStartOptions(string DataFolder)
{
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Analytics services to use instead of the desktop's event log in the data folder.</summary>
    public Platform.Analytics.AnalyticsServices? Analytics { get; init; }

    /// <summary>The app version to run as; null takes the game's own.</summary>
    public string? AppVersion { get; init; }

    public const string BackendFileName = "backend.db";
    public const string DefaultFont = "Quicksand-Regular";

    /// <summary>Draws the symbols the text font lacks (the menu's bars, stars, hearts, ticks, arrows).</summary>
    public const string FallbackFont = "DejaVuSans";
}
