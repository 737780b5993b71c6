using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Audio;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Screens.Sound;

/// <summary>
/// The run's sound player: effects by id, the looping theme, and the two switches kept in the store.
/// It also gives the game scene its own sounds: a merge, a switch between village and board, and the
/// click of the buttons the scene was built with. The first one a run makes is its static instance.
/// </summary>
public sealed class SoundManager : IDisposable
{
    private static readonly Dictionary<Audio, string> DefaultClips = Enum.GetValues<Audio>()
        .Where(a => a != Audio.None)
        .ToDictionary(a => a, a => a.ToString());

    private readonly AudioPlayer _player;
    private readonly EngineHost _host;
    private readonly ILog _log;
    private readonly IReadOnlyDictionary<Audio, string> _clips;
    private readonly Lifetime _lifetime = new("sound");
    private readonly HashSet<Button> _clickers = new(ReferenceEqualityComparer.Instance);
    private readonly GameRun _run;
    private Lifetime? _sceneHook;

    public SoundManager(AudioPlayer player, EngineHost host, PrefsHelper prefs, ILog log, IReadOnlyDictionary<Audio, string>? clips = null,
        GameRun? run = null)
    {
        _run = run ?? GameRun.Current;
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        ArgumentNullException.ThrowIfNull(prefs);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clips = clips ?? DefaultClips;
        _run.Claim(this);

        // Read before listening, so the stored switch itself starts no music.
        IsSoundEnabled = new Reactive<bool>(prefs.IsSoundEnabled());
        IsMusicEnabled = new Reactive<bool>(prefs.IsMusicEnabled());
        IsMusicEnabled.AddListener(on =>
        {
            if (on) PlayMainMusic();
            else StopMainMusic();
        });
        _run.Globals.OnSceneLoaded.Subscribe(OnSceneLoaded, _lifetime);
    }

    /// <summary>The current run's first sound player.</summary>
    public static SoundManager? SMInstance => GameRun.Current.First<SoundManager>();

    public SoundManager Instance => this;

    public Reactive<bool> IsSoundEnabled { get; }
    public Reactive<bool> IsMusicEnabled { get; }

    /// <summary>The id of every effect actually handed to the player, as it goes.</summary>
    public event Action<Audio>? SoundPlayed;

    public bool IsMusicPlaying => _player.CurrentMusic != null;

    public void PlaySound(Audio audio)
    {
        if (audio == Audio.None || !IsSoundEnabled.Value) return;
        PlaySFX(audio);
    }

    /// <summary>The switch is read now: a sound asked for while on still plays if it is turned off meanwhile.</summary>
    public void DelayPlaySound(float delay, Audio audio)
    {
        if (audio == Audio.None || !IsSoundEnabled.Value) return;
        _host.Routines.Start(Delayed(delay, audio), _lifetime);
    }

    /// <summary>Does not look at the music switch; callers do. A theme already playing goes on.</summary>
    public void PlayMainMusic()
    {
        if (!_clips.TryGetValue(Audio.Main_theme, out var name)) return;
        _player.PlayMusic(name, loop: true);
    }

    public void StopMainMusic() => _player.StopMusic();

    /// <summary>
    /// Gives every button under <paramref name="root"/> the click sound on each tap, except those
    /// <paramref name="skip"/> names; each button gets it once however often this runs. Buttons made later
    /// stay silent. The sound hears taps, not the click listeners, so a view rewiring its button keeps it.
    /// </summary>
    public void AddClickSounds(Node root, Func<Button, bool>? skip = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var button in root.DescendantsOfType<Button>().Prepend(root as Button).OfType<Button>())
        {
            if (skip?.Invoke(button) == true || !_clickers.Add(button)) continue;
            button.OnTapped.AddListener(() => PlaySound(Audio.Button_click));
            button.Lifetime.OnEnd(() => _clickers.Remove(button));
        }
    }

    public void Dispose()
    {
        _lifetime.End();
        _run.Release(this);
    }

    private void OnSceneLoaded(int index)
    {
        if (index != SceneLoader.GameScene) return;
        // The hub drops both listeners at unload; taking them off first keeps one of each if it ever does not.
        _sceneHook?.End();
        _sceneHook = _lifetime.CreateChild("sound: game scene");
        _run.Globals.OnItemMerged.Subscribe(OnItemMerged, _sceneHook);
        _run.Globals.IsOnGameBoard.AddListener(OnBoardChanged, _sceneHook);
        AddClickSounds(_host.Root, PlaysOwnSound);
    }

    /// <summary>A building's own buttons sound through its upgrade, not a click.</summary>
    public static bool PlaysOwnSound(Button button)
    {
        for (var node = button.Parent; node != null; node = node.Parent)
            if (node is Progression.Upgrades.UpgradableItemView) return true;
        return false;
    }

    private void OnItemMerged(Node _) => PlaySound(Audio.Item_merge);

    private void OnBoardChanged(bool _) => PlaySound(Audio.Screen_transition);

    private void PlaySFX(Audio audio)
    {
        if (!_clips.TryGetValue(audio, out var name) || audio == Audio.Main_theme)
        {
            _log.Error($"ERROR: Could not find Audio:{audio}");
            return;
        }
        _player.Play(name);
        SoundPlayed?.Invoke(audio);
    }

    private IEnumerator Delayed(float delay, Audio audio)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return Wait.EndOfFrame;
        PlaySFX(audio);
    }
}
