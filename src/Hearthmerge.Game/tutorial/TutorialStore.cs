/*
 * Keeps tutorial progress in two places: the step lives in PlayerData and only requests a save,
 * while the started and ended marks go to the key-value store and are flushed at once.
 */
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Game.Tutorial;

/// <summary>The step in the player's save, which the next save tick writes; the device marks in the key-value store.</summary>
public sealed class TutorialStore : ITutorialStore
{
    /// <summary>
    /// Despite its text, this key is read as an on/off switch, not as the step. The strings name
    /// stored values, so changing one, even its spelling, loses the marks already written.
    /// </summary>
    public const string EnabledKey = "tutorial_position";
    public const string StartedKey = "tutorial_sarted";
    public const string EndedKey = "Tutorial_ended";

    private readonly PlayerData _player;
    private readonly IKeyValueStore _store;
    private readonly SaveRequests _saves;

    public TutorialStore(PlayerData player, IKeyValueStore store, SaveRequests saves)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
    }

    public int Position
    {
        get => _player.PlayerInfo.TutorialPosition;
        set
        {
            _player.PlayerInfo.TutorialPosition = value;
            _saves.NeedSaveLocal = true;
        }
    }

    /// <summary>
    /// A missing key reads as 1, so the tutorial is on by default; any stored value but 1 turns it
    /// off.
    /// </summary>
    public bool Enabled => _store.GetInt(EnabledKey, 1) == 1;

    public bool Started
    {
        get => _store.GetInt(StartedKey, 0) == 1;
        set
        {
            _store.SetInt(StartedKey, value ? 1 : 0);
            _store.Flush();
        }
    }

    public void MarkEnded()
    {
        _store.SetInt(EndedKey, 1);
        _store.Flush();
    }
}
