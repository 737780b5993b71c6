namespace Hearthmerge.Game.Core.StandIns;

/// <summary>What the start-up asks of the content loading: make the content ready after a login.</summary>
public interface ICloudData
{
    void GetData();
}
