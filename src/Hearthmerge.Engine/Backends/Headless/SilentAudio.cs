namespace Hearthmerge.Engine.Backends.Headless;

/// <summary>No audio device: every call is accepted and nothing plays; tests can read what was asked for.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly List<string> _loaded = new();

    public bool IsAvailable => false;
    public int PlayCount { get; private set; }

    public int? LoadSound(string path)
    {
        _loaded.Add(path);
        return _loaded.Count;
    }

    public void PlaySound(int sound, float volume, float pitch) => PlayCount++;

    public int? LoadMusic(string path)
    {
        _loaded.Add(path);
        return _loaded.Count;
    }

    public void PlayMusic(int music, float volume, bool loop) { }
    public void StopMusic(int music) { }
    public void SetMusicVolume(int music, float volume) { }
    public void Update() { }
}
