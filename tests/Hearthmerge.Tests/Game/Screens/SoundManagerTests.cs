/*
 * Verifies when SoundManager plays a sound, and that it plays it once. Its SoundPlayed event is
 * collected in a list, so the tests compare sequences of Audio values and need no real audio
 * output. Sounds are caused in three ways: by direct calls, by global game events after a scene
 * load, and by pointer taps on hooked buttons.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Audio;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.StandIns;
using SoundManager = Hearthmerge.Game.Screens.Sound.SoundManager;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Screens;

public sealed class SoundManagerTests : IDisposable
{
    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly DataFixture _data = new();
    private readonly SoundManager _sound;
    private readonly List<Audio> _played = new();

    public SoundManagerTests()
    {
        var log = new Log(LogLevel.Debug, new MemoryLogSink());
        _sound = new SoundManager(new AudioPlayer(_host.Backend.Audio, "missing-assets", log), _host, _data.Prefs, log);
        // Subscribed right after construction, so the list holds everything the manager reports
        // during a test.
        _sound.SoundPlayed += _played.Add;
    }

    public void Dispose()
    {
        _sound.Dispose();
    }

    [Fact]
    public void The_sound_switch_is_read_when_asked_and_a_delayed_sound_keeps_its_answer()
    {
        _sound.IsSoundEnabled.Value = false;
        _sound.PlaySound(Audio.Upgrade);
        // Asked for while the switch is off, so it is dropped at once; stepping a full second
        // shows that it does not come late.
        _sound.DelayPlaySound(0.5f, Audio.Upgrade);
        _host.Step(1f);
        Assert.Empty(_played);

        _sound.IsSoundEnabled.Value = true;
        // Asked for while on, then switched off before it is due. It must still play, after 0.4 s
        // and before 0.6 s.
        _sound.DelayPlaySound(0.5f, Audio.Task_completed);
        _sound.IsSoundEnabled.Value = false;
        _host.Step(0.4f);
        Assert.Empty(_played);
        _host.Step(0.2f);
        Assert.Equal(new[] { Audio.Task_completed }, _played);
    }

    [Fact]
    public void A_second_game_scene_load_still_gives_one_sound_per_merge_and_per_switch()
    {
        // The reset between loads could lose the manager's hooks, and two loads in a row could
        // double them; comparing the exact list below catches either.
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
        GlobalProperties.ResetAllReactiveProperties();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);

        GlobalProperties.RaiseItemMerged(new Node());
        GlobalProperties.IsOnGameBoard.Value = true;
        Assert.Equal(new[] { Audio.Item_merge, Audio.Screen_transition }, _played);
    }

    [Fact]
    public void Buttons_get_one_click_sound_per_tap_however_often_hooked_and_keep_it_when_rewired()
    {
        var shown = _host.Root.Add(new Button("Play") { Size = new Vector2(200, 200), Position = new Vector2(-300, 0) });
        var skipped = _host.Root.Add(new Button("UpgradableItem") { Size = new Vector2(200, 200), Position = new Vector2(300, 0) });
        // The predicate picks buttons to leave without a click sound. Hooking the same tree twice
        // must not give the other button two.
        _sound.AddClickSounds(_host.Root, b => b.Name == "UpgradableItem");
        _sound.AddClickSounds(_host.Root, b => b.Name == "UpgradableItem");
        // Views wire their buttons by clearing the listeners first; the sound must survive that.
        shown.OnClick.RemoveAllListeners();
        int clicks = 0;
        shown.OnClick.AddListener(() => clicks++);

        TapOn(shown);
        TapOn(skipped);
        // Two taps but one sound, since the second button was skipped.
        Assert.Equal(new[] { Audio.Button_click }, _played);
        Assert.Equal(1, clicks);

        // A click from code is not a tap and makes no sound.
        shown.Click();
        Assert.Single(_played);
    }

    private void TapOn(Node node)
    {
        // A frame runs first so the newly added buttons are in place before the tap, and three
        // more let the press and release be handled.
        _host.RunFrames(1);
        ((HeadlessBackend)_host.Backend).Input.Click(_host.Viewport.CanvasToWindow(node.CanvasCenter));
        _host.RunFrames(3);
    }
}
