using Hearthmerge.Engine.Composition;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

/// <summary>Builds the weekly event windows; the events fill it in.</summary>
public sealed class EventManager : IInitializable
{
    public bool WindowsBuilt { get; private set; }

    public void Initialize() => WindowsBuilt = true;
}
