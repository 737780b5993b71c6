/*
 * Checks how names become sound files, how volumes and mutes combine, and which calls reach the
 * audio backend. The constructor fills a temporary folder with one-byte files, enough because no
 * backend here decodes them. Most expectations are one ordered list of strings written by
 * RecordingAudio, so an extra load, a missing stop or a changed order fails the comparison.
 */
using System.Globalization;
using Hearthmerge.Engine.Audio;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Tests.Engine.App;

namespace Hearthmerge.Tests.Engine.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly TempFolder _assets = new();
    private readonly MemoryLogSink _log = new();

    public AudioPlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Path, "sounds"));
        foreach (var file in new[] { "click.wav", "coin.ogg", "both.wav", "both.ogg", "theme.ogg", "other.ogg" })
            File.WriteAllBytes(Path.Combine(_assets.Path, "sounds", file), [0]);
        // Lies beside the sounds folder, so the name ../secret points at a file that exists and is
        // turned down for its path, not for being absent.
        File.WriteAllBytes(Path.Combine(_assets.Path, "secret.wav"), [0]);
    }

    public void Dispose() => _assets.Dispose();

    private AudioPlayer Player(IAudioBackend backend) => new(backend, _assets.Path, new Log(LogLevel.Debug, _log));

    [Fact]
    public void A_missing_or_out_of_folder_name_warns_once_and_plays_nothing()
    {
        var backend = new SilentAudio();
        var player = Player(backend);
        // Drops whatever was logged while the player was made, so the count below covers the calls
        // alone. Nine plays of three bad names must give three warnings.
        _log.Clear();

        for (int i = 0; i < 3; i++)
        {
            player.Play("nope");
            player.Play("../secret");
            player.Play("");
        }

        Assert.Equal(3, _log.MessagesAt(LogLevel.Warning).Count());
        Assert.Equal(0, backend.PlayCount);
        Assert.False(player.Preload("nope"));
    }

    /// <summary>
    /// The recorded numbers are id, volume and pitch. Coin is asked for at volume 2 under a master
    /// of 0.5 and arrives as 0.5, so the request is capped at 1 before multiplying; uncapped it
    /// would be 1. The muted click at the end leaves no call, not even one at volume zero.
    /// </summary>
    [Fact]
    public void Effects_load_once_prefer_wav_and_play_at_their_volume_times_the_master()
    {
        var backend = new RecordingAudio();
        var player = Player(backend);

        player.Play("click");
        player.Play("click", volume: 0.5f, pitch: 1.2f);
        player.EffectsVolume = 0.5f;
        player.Play("coin", volume: 2f);
        player.Play("both");
        player.EffectsMuted = true;
        player.Play("click");

        Assert.Equal(
        [
            "load click.wav", "sound 1 1 1", "sound 1 0.5 1.2",
            "load coin.ogg", "sound 2 0.5 1",
            "load both.wav", "sound 3 0.5 1",
        ], backend.Calls);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Asking again for the looping theme adds no call. Muting sends volume 0 and unmuting brings
    /// back 0.8, so the set volume survives the mute. The track that does not loop is stopped and
    /// started again when asked for twice, without a second load. After StopMusic a new volume has
    /// no track to go to and reaches no backend.
    /// </summary>
    [Fact]
    public void Music_keeps_one_track_follows_volume_and_mute_and_does_not_restart_the_same_loop()
    {
        var backend = new RecordingAudio();
        var player = Player(backend);

        player.MusicVolume = 0.8f;
        player.PlayMusic("theme");
        player.PlayMusic("theme");
        player.MusicMuted = true;
        player.MusicMuted = false;
        player.MusicVolume = 0.25f;
        player.PlayMusic("other", loop: false);
        player.PlayMusic("other", loop: false);
        player.StopMusic();
        player.MusicVolume = 1f;

        Assert.Equal(
        [
            "load theme.ogg", "music 1 0.8 True", "volume 1 0", "volume 1 0.8", "volume 1 0.25",
            "stop 1", "load other.ogg", "music 2 0.25 False",
            "stop 2", "music 2 0.25 False",
            "stop 2",
        ], backend.Calls);
        Assert.Null(player.CurrentMusic);
    }

    /// <summary>
    /// Each file is tried once and its null result is remembered, so the second click does not load
    /// again. Nothing is played, stopped or given a volume, because no id was ever handed out.
    /// </summary>
    [Fact]
    public void Without_a_device_nothing_fails_and_only_one_line_says_so()
    {
        var backend = new RecordingAudio { IsAvailable = false };
        var player = Player(backend);

        player.Play("click");
        player.Play("click");
        player.PlayMusic("theme");
        player.MusicVolume = 0.3f;
        player.StopMusic();

        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal(["load click.wav", "load theme.ogg"], backend.Calls);
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        private int _next;

        public bool IsAvailable { get; init; } = true;
        public List<string> Calls { get; } = new();

        public int? LoadSound(string path) => Load(path);
        public int? LoadMusic(string path) => Load(path);
        public void PlaySound(int sound, float volume, float pitch) => Calls.Add(Invariant($"sound {sound} {volume} {pitch}"));
        public void PlayMusic(int music, float volume, bool loop) => Calls.Add(Invariant($"music {music} {volume} {loop}"));
        public void StopMusic(int music) => Calls.Add($"stop {music}");
        public void SetMusicVolume(int music, float volume) => Calls.Add(Invariant($"volume {music} {volume}"));
        public void Update() { }

        /// <summary>
        /// Logs the attempt before deciding the result, so loads without a device are visible too.
        /// Sounds and music share one counter starting at 1, which makes ids in the expected lists
        /// follow load order.
        /// </summary>
        private int? Load(string path)
        {
            Calls.Add("load " + Path.GetFileName(path));
            return IsAvailable ? ++_next : null;
        }

        /// <summary>
        /// Fixes the decimal point, so 0.5 is not written as 0,5 on a machine with another culture.
        /// </summary>
        private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
    }
}
