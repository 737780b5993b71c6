using Hearthmerge.Game.Core.Scheduling;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// The sound service. Until the game's sounds ship it only records what was asked for; the first one made
/// in the run is the static instance.
/// </summary>
public class SoundManager
{
    private readonly List<Audio> _played = new();

    public SoundManager()
    {
        SMInstance ??= this;
    }

    public static SoundManager? SMInstance { get; private set; }

    public bool IsSoundOn { get; set; } = true;

    public IReadOnlyList<Audio> Played => _played;

    public virtual void PlaySound(Audio audio)
    {
        if (audio == Audio.None || !IsSoundOn) return;
        _played.Add(audio);
    }

    public void DelayPlaySound(float delay, Audio audio)
    {
        if (!IsSoundOn) return;
        AsyncProcessor.DelayedCall(delay, () => PlaySound(audio));
    }

    internal static void ResetForTests() => SMInstance = null;
}
