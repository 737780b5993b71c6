using System.Globalization;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Board.Items;

/// <summary>
/// What the item rules read from outside the board: the log, the debug switch, the player's items ever seen,
/// remote values and a delayed call. Plain delegates, so a rule test needs no player model or scheduler.
/// </summary>
public sealed class ItemContext
{
    public const string SourceCooldownLogicKey = "SourceCooldownLogic";
    public const string ConstantSourceCooldownKey = "ConstantSourceCooldown";

    private readonly Func<bool> _debugItems;
    private readonly Func<IReadOnlyCollection<string>> _unlockedElements;
    private readonly Func<string, string> _remoteValue;
    private readonly Action<float, Action> _delayedCall;

    public ItemContext(ILog log, Func<bool>? debugItems = null, Func<IReadOnlyCollection<string>>? unlockedElements = null,
        Func<string, string>? remoteValue = null, Action<float, Action>? delayedCall = null)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
        _debugItems = debugItems ?? (() => false);
        _unlockedElements = unlockedElements ?? (() => Array.Empty<string>());
        _remoteValue = remoteValue ?? (_ => "");
        _delayedCall = delayedCall ?? ((_, action) => action());
    }

    public ILog Log { get; }

    public bool IsEnableDebugItems => _debugItems();

    public IReadOnlyCollection<string> UnlockedElements => _unlockedElements();

    public void DelayedCall(float seconds, Action action) => _delayedCall(seconds, action);

    /// <summary>"true" or "1"; anything else, a missing key included, is false.</summary>
    public bool RemoteBool(string key)
    {
        string text = _remoteValue(key).Trim();
        return text == "1" || string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A 64-bit remote number taken as a whole number of 32 bits; unreadable text reads as 0.</summary>
    public int RemoteInt(string key) =>
        long.TryParse(_remoteValue(key).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)
            ? (int)Math.Clamp(value, int.MinValue, int.MaxValue)
            : 0;
}
