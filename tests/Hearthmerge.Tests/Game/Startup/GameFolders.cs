using Hearthmerge.Game.Core.Composition;

namespace Hearthmerge.Tests.Game.Startup;

/// <summary>A throw-away data, content and assets folder for one test's runs of the game.</summary>
public sealed class GameFolders : IDisposable
{
    public const string Version = "9.9.9";

    public GameFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "hm-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Assets);
    }

    public string Root { get; }
    public string Data => Path.Combine(Root, "data");
    public string Content => Path.Combine(Root, "content");
    public string Assets => Path.Combine(Root, "assets");

    /// <summary>Remote configuration answers within the frame, so start-ups take the same frames every run.</summary>
    public GameStartOptions Options => new(Data)
    {
        ContentFolder = Content, AssetsRoot = Assets, AppVersion = Version, RemoteConfig = new ScriptedRemoteConfig(),
    };

    public void WriteContent(string fileName, string json) => File.WriteAllText(Path.Combine(Content, fileName), json);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
