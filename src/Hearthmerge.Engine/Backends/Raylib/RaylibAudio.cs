/*
 * Keeps native sounds and music streams in two lists and hands callers one-based ids, the position
 * in the list plus one. Entries leave the lists only in Dispose, so an id stays valid until then.
 * Effects play on their own once started, but a stream started by PlayMusic needs Update called
 * regularly to refill its buffers. The availability flag, set once in the constructor and cleared
 * by Dispose, gates the loading and playback calls.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// Sound effects and streamed music on the default audio device. With no device (a headless CI machine,
/// a laptop with its sound server down) every call does nothing, so the game runs silent rather than failing.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // Replaying a sound restarts it; a few aliases let quick repeats (merge pops) overlap instead.
    private const int MaxVoicesPerSound = 4;

    /// <summary>
    /// In each inner list, entry 0 is the loaded sound and the rest are aliases that share its
    /// sample data.
    /// </summary>
    private readonly List<List<Sound>> _sounds = new();
    private readonly List<Music> _music = new();
    private readonly HashSet<int> _playingMusic = new();
    private readonly List<int> _finished = new();

    public RaylibAudio(bool enabled)
    {
        if (!enabled) return;
        InitAudioDevice();
        IsAvailable = IsAudioDeviceReady();
    }

    public bool IsAvailable { get; private set; }

    public int? LoadSound(string path)
    {
        if (!IsAvailable || !File.Exists(path)) return null;
        var sound = Raylib_cs.Raylib.LoadSound(path);
        if (!IsSoundValid(sound)) return null;
        _sounds.Add(new List<Sound> { sound });
        return _sounds.Count;
    }

    public void PlaySound(int sound, float volume, float pitch)
    {
        if (!IsAvailable || sound < 1 || sound > _sounds.Count) return;
        var voices = _sounds[sound - 1];
        var voice = PickVoice(voices);
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        // Zero, negative and NaN pitches all fail the comparison and play at normal pitch.
        SetSoundPitch(voice, pitch > 0 ? pitch : 1f);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    /// <summary>
    /// Takes the first idle voice, else adds an alias; with all four busy, a fifth overlapping play
    /// restarts voice 0.
    /// </summary>
    private static Sound PickVoice(List<Sound> voices)
    {
        foreach (var v in voices)
            if (!IsSoundPlaying(v)) return v;
        if (voices.Count >= MaxVoicesPerSound) return voices[0];
        var alias = LoadSoundAlias(voices[0]);
        voices.Add(alias);
        return alias;
    }

    public int? LoadMusic(string path)
    {
        if (!IsAvailable || !File.Exists(path)) return null;
        var music = LoadMusicStream(path);
        if (!IsMusicValid(music)) return null;
        _music.Add(music);
        return _music.Count;
    }

    public void PlayMusic(int music, float volume, bool loop)
    {
        if (!IsAvailable || music < 1 || music > _music.Count) return;
        var m = _music[music - 1];
        m.Looping = loop;
        // Music is a struct, so the changed copy must be stored back for Update to see the new
        // looping flag.
        _music[music - 1] = m;
        Raylib_cs.Raylib.SetMusicVolume(m, Math.Clamp(volume, 0f, 1f));
        PlayMusicStream(m);
        _playingMusic.Add(music);
    }

    public void StopMusic(int music)
    {
        // Remove fails for an id that is not playing, which also keeps bad ids from reaching the
        // index below.
        if (!IsAvailable || !_playingMusic.Remove(music)) return;
        StopMusicStream(_music[music - 1]);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (!IsAvailable || music < 1 || music > _music.Count) return;
        Raylib_cs.Raylib.SetMusicVolume(_music[music - 1], Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (_playingMusic.Count == 0) return;
        foreach (int id in _playingMusic)
        {
            var m = _music[id - 1];
            UpdateMusicStream(m);
            // A stream that has played out is gathered here and dropped after the loop, so the set
            // is not changed while it is walked.
            if (!IsMusicStreamPlaying(m)) _finished.Add(id);
        }
        foreach (int id in _finished) _playingMusic.Remove(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        IsAvailable = false;
        foreach (var m in _music) UnloadMusicStream(m);
        foreach (var voices in _sounds)
        {
            // Aliases go first, because they borrow the samples that unloading entry 0 frees.
            for (int i = 1; i < voices.Count; i++) UnloadSoundAlias(voices[i]);
            UnloadSound(voices[0]);
        }
        _music.Clear();
        _sounds.Clear();
        _playingMusic.Clear();
        CloseAudioDevice();
    }
}
