using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>The current village as the saved state holds it, until the village controller answers for it.</summary>
public sealed class StateCurrentVillage : ICurrentVillage
{
    private readonly GameState _state;

    public StateCurrentVillage(GameState state)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
    }

    public int Village => _state.ThemeState.Village.Value;
}
