namespace Hearthmerge.Platform.Backend;

/// <summary>The backend client's shared settings; the game's settings choose the title for the environment.</summary>
public sealed class BackendSettings
{
    public string TitleId { get; set; } = "";
}
