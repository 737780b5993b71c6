using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Engine.Audio;

/// <summary>
/// Sound effects and one music track by name, from "&lt;assets&gt;/sounds/&lt;name&gt;.wav" or ".ogg".
/// Each name loads once; a name that cannot be found warns once and then stays silent, and without
/// an audio device everything is silent and nothing fails.
/// </summary>
public sealed class AudioPlayer
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    private readonly IAudioBackend _backend;
    private readonly ILog _log;
    private readonly string _soundsFolder;
    private readonly Dictionary<string, int?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int?> _music = new(StringComparer.Ordinal);
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _musicMuted;
    private int? _playingMusic;
    private bool _playingLoops;

    public AudioPlayer(IAudioBackend backend, string assetsRoot, ILog log)
    {
        _backend = backend;
        _log = log;
        _soundsFolder = Path.GetFullPath(Path.Combine(assetsRoot, "sounds"));
        if (!backend.IsAvailable) log.Info("No audio device: sounds and music are silent");
    }

    /// <summary>0 to 1, multiplies the volume of every effect.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Clamp01(value);
    }

    public bool EffectsMuted { get; set; }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp01(value);
            ApplyMusicVolume();
        }
    }

    /// <summary>Muted music keeps playing at no volume, so unmuting carries on where it would be.</summary>
    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            _musicMuted = value;
            ApplyMusicVolume();
        }
    }

    public string? CurrentMusic { get; private set; }

    /// <summary>Loads an effect ahead of its first play; false when it cannot be played.</summary>
    public bool Preload(string name) => Load(name, _sounds, _backend.LoadSound) is not null;

    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (Load(name, _sounds, _backend.LoadSound) is not { } sound || EffectsMuted) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        _backend.PlaySound(sound, Clamp01(volume) * _effectsVolume, pitch);
    }

    /// <summary>Switches to the named track; asking for the looping track already playing keeps it going.</summary>
    public void PlayMusic(string name, bool loop = true)
    {
        if (loop && _playingLoops && _playingMusic is not null && name == CurrentMusic) return;

        StopMusic();
        if (Load(name, _music, _backend.LoadMusic) is not { } music) return;
        _backend.PlayMusic(music, EffectiveMusicVolume, loop);
        _playingMusic = music;
        _playingLoops = loop;
        CurrentMusic = name;
    }

    public void StopMusic()
    {
        if (_playingMusic is { } music) _backend.StopMusic(music);
        _playingMusic = null;
        CurrentMusic = null;
    }

    private float EffectiveMusicVolume => _musicMuted ? 0f : _musicVolume;

    private void ApplyMusicVolume()
    {
        if (_playingMusic is { } music) _backend.SetMusicVolume(music, EffectiveMusicVolume);
    }

    private int? Load(string name, Dictionary<string, int?> cache, Func<string, int?> load)
    {
        if (cache.TryGetValue(name, out var cached)) return cached;

        int? handle = null;
        if (Resolve(name) is { } path)
        {
            handle = load(path);
            // Without a device every load fails; that was said once at start.
            if (handle is null && _backend.IsAvailable) _log.Warning($"Sound '{name}' could not be read from {path}");
        }
        cache[name] = handle;
        return handle;
    }

    private string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            _log.Warning("Sound with an empty name asked for");
            return null;
        }

        foreach (var extension in Extensions)
        {
            string path = Path.GetFullPath(Path.Combine(_soundsFolder, name + extension));
            // Names come from data; none may reach outside the sounds folder.
            if (!path.StartsWith(_soundsFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                _log.Warning($"Sound '{name}' is outside the sounds folder; not loaded");
                return null;
            }
            if (File.Exists(path)) return path;
        }

        _log.Warning($"Sound '{name}' not found in {_soundsFolder} (.wav or .ogg)");
        return null;
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
