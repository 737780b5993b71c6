namespace Hearthmerge.Game.Data.Settings;

/// <summary>A service environment; named apart from the framework's Environment class.</summary>
public enum GameEnvironment
{
    Stage = 0,
    Prod = 1,
}
