namespace Hearthmerge.Engine.Backends;

/// <summary>Plays sounds and music; silent, without errors, when no audio device exists.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    /// <summary>Loads a WAV or OGG effect; null when it cannot be read or no device exists.</summary>
    int? LoadSound(string path);
    void PlaySound(int sound, float volume, float pitch);

    int? LoadMusic(string path);
    void PlayMusic(int music, float volume, bool loop);
    void StopMusic(int music);
    void SetMusicVolume(int music, float volume);

    /// <summary>Feeds streamed music; called once a frame.</summary>
    void Update();
}
