namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// Where a run keeps and finds its files: the data folder (the local backend's database, the device id) and
/// the shipped assets and content tables, which default to the folders beside the game.
/// </summary>
public sealed record GameStartOptions(string DataFolder)
{
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped tables of <see cref="ContentFolder"/>, when the start-up began reading them early; null reads them here.</summary>
    public ShippedContent? Content { get; init; }

    /// <summary>A remote-configuration service to use instead of the local backend's table and file.</summary>
    public Platform.RemoteConfig.IRemoteConfigService? RemoteConfig { get; init; }

    /// <summary>Analytics services to use instead of the desktop's event log in the data folder.</summary>
    public Platform.Analytics.AnalyticsServices? Analytics { get; init; }

    /// <summary>Local notifications to use instead of the desktop's, which show through the session bus.</summary>
    public Platform.Notifications.ILocalNotifications? Notifications { get; init; }

    /// <summary>
    /// The backend's database when it is not the title's file in this data folder: two data folders sharing one
    /// stand for two devices of one player.
    /// </summary>
    public string? BackendDatabase { get; init; }

    /// <summary>The games-service account the run is signed in as; null runs signed out.</summary>
    public string? TestAccount { get; init; }

    /// <summary>Puts a client in front of the local backend, as tests do to script its answers.</summary>
    public Func<Platform.Backend.LocalBackend, Platform.Backend.IBackendClient>? BackendClient { get; init; }

    /// <summary>A games service to use instead of the local one.</summary>
    public Platform.Games.IGamesService? GamesService { get; init; }

    /// <summary>The app version to run as; null takes the game's own.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Shows the developer panel (the desktop's developer option).</summary>
    public bool DebugPanel { get; init; }

    /// <summary>Where the saves of one backend title live, so stage and production never share a player.</summary>
    public static string BackendFileName(string titleId) => $"backend-{titleId}.db";

    /// <summary>The one database of builds that had no titles; it holds production's players.</summary>
    public const string LegacyBackendFileName = "backend.db";
    public const string DefaultFont = "Quicksand-Regular";

    /// <summary>Draws the symbols the text font lacks (the menu's bars, stars, hearts, ticks, arrows).</summary>
    public const string FallbackFont = "DejaVuSans";
}
