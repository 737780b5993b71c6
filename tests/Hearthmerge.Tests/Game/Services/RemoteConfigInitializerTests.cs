/*
 * Checks how remote configuration is brought up: a dependency check, a fetch, an activation and
 * one report of the values as user properties. Tests script the answers of ScriptedRemoteConfig,
 * call Initialize and then run frames on the headless host, since the later steps finish on the
 * main loop. IsReady tells that the check passed, and IsConfigReady that the attempt has ended,
 * whether well or not. The recorded calls, user data and log messages then show what the attempt
 * did.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Services.RemoteConfig;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Services;

public sealed class RemoteConfigInitializerTests
{
    private const float Frame = 1f / 60f;

    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly ScriptedRemoteConfig _service = new();
    private readonly RecordingServices _services = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly MemoryLogSink _sink = new();
    private readonly RemoteConfigInitializer _config;

    public RemoteConfigInitializerTests()
    {
        // These values sit on the scripted server alone; GetString does not see them until a fetch
        // has succeeded and been activated.
        _service.Server["isUseCloudData"] = "true";
        _service.Server["InterstitialsMinLevel"] = "3";
        _config = new RemoteConfigInitializer(_host, _service, _services.Services, _analytics, new AppVersion("1.4.2"),
            new Log(LogLevel.Debug, _sink));
    }

    private (bool Ready, bool ConfigReady) Flags => (_config.IsReady.Value, _config.IsConfigReady.Value);

    private IEnumerable<string> Errors => _sink.MessagesAt(LogLevel.Error);

    /// <summary>
    /// Assert.Single also makes this fail when the values were reported more than once or not at
    /// all.
    /// </summary>
    private string[] UserProperties => Assert.Single(_analytics.UserData).Select(p => $"{p.Key}={p.Value}").ToArray();

    [Fact]
    public void A_fetched_attempt_switches_collection_on_asks_the_server_afresh_and_reports_every_value()
    {
        _config.Initialize();
        // The scripted check is already complete, so the first flag is up when Initialize returns;
        // the second needs frames.
        Assert.Equal((true, false), Flags);

        _host.RunFrames(3, Frame);

        Assert.Equal((true, true), Flags);
        Assert.Equal(TimeSpan.Zero, _service.LastCacheExpiration);
        Assert.Contains(_services.Calls, c => (c.Service, c.Kind, c.Name) == ("app", "collection", "on"));
        Assert.Equal("true", _config.GetString("isUseCloudData"));
        Assert.Equal("", _config.GetString("EnableInterstitials"));
        // Order matters in this comparison: InterstitialsMinLevel comes first although
        // isUseCloudData was put on the server before it. Version 1.4.2 appears as 10402, which is
        // 1 × 10000 + 4 × 100 + 2.
        Assert.Equal(
            new[] { "config_InterstitialsMinLevel=3", "config_isUseCloudData=true", "platform=Desktop", "app_version=1.4.2", "app_version_code=10402" },
            UserProperties);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failed_fetch_still_activates_ends_the_attempt_and_reports_what_is_held()
    {
        _service.Fetch = () => Task.FromException(new IOException("The backend cannot be reached."));

        _config.Initialize();
        _host.RunFrames(3, Frame);

        Assert.Equal((true, true), Flags);
        // The scripted service copies the server's values on a successful fetch alone, so
        // activation swaps in an empty set and the report has no config_ entries.
        Assert.Equal("", _config.GetString("isUseCloudData"));
        Assert.Equal(new[] { "platform=Desktop", "app_version=1.4.2", "app_version_code=10402" }, UserProperties);
        Assert.Contains(Errors, e => e.Contains("Fetch failed: The backend cannot be reached."));
    }

    [Fact]
    public void A_failed_dependency_check_ends_the_attempt_with_no_values_and_the_next_call_checks_again()
    {
        _service.Check = () => Task.FromResult(false);

        _config.Initialize();
        _host.RunFrames(3, Frame);

        // The attempt has ended although the check failed: anything waiting for IsConfigReady can
        // go on, while IsReady stays false, which lets the next Initialize start over.
        Assert.Equal((false, true), Flags);
        Assert.Equal(0, _service.Fetches);
        Assert.Empty(_analytics.UserData);
        Assert.Contains(Errors, e => e.Contains("dependencies"));

        _service.Check = () => Task.FromResult(true);
        _config.Initialize();
        _host.RunFrames(3, Frame);
        Assert.Equal((2, true), (_service.Checks, _config.IsReady.Value));
        Assert.Equal("true", _config.GetString("isUseCloudData"));
    }

    /// <summary>A fetch that never ends would keep the loading screen up for good.</summary>
    [Fact]
    public void A_hung_fetch_ends_the_attempt_at_the_time_out_and_the_game_goes_on_with_what_is_held()
    {
        // Nothing keeps the source of this task, so the task cannot complete and the time-out has
        // to end the attempt.
        _service.Fetch = () => new TaskCompletionSource().Task;
        _config.AttemptTimeoutSeconds = 10f;

        _config.Initialize();
        // 9.9 seconds stays just under the limit of 10; the further 0.2 makes 10.1 and crosses it.
        _host.Step(9.9f, Frame);
        Assert.Equal((true, false), Flags);

        _host.Step(0.2f, Frame);
        Assert.Equal((true, true), Flags);
        Assert.Single(_analytics.UserData);
        Assert.Contains(_sink.MessagesAt(LogLevel.Warning), w => w.Contains("No answer within 10 s"));
    }

    [Fact]
    public void An_answer_after_the_time_out_activates_its_values_but_reports_nothing_twice()
    {
        var late = new TaskCompletionSource();
        _service.Fetch = () => late.Task;
        _config.AttemptTimeoutSeconds = 2f;

        _config.Initialize();
        _host.Step(2.1f, Frame);
        Assert.Equal((true, true), Flags);
        Assert.Equal("", _config.GetString("isUseCloudData"));

        // The fetch succeeds after the attempt was closed at 2 seconds. Its values still become
        // readable, but the user data stays at the one report made at the time-out.
        late.SetResult();
        _host.RunFrames(3, Frame);

        Assert.Equal("true", _config.GetString("isUseCloudData"));
        Assert.Single(_analytics.UserData);
        Assert.Contains(_sink.MessagesAt(LogLevel.Info), i => i.Contains("came after"));
    }

    [Fact]
    public void A_check_answered_on_a_worker_thread_sets_the_first_flag_there_and_the_rest_comes_back_to_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? collectionSwitchedOn = null;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _service.Check = () => answer.Task;
        int? fetchedOn = null;
        _service.Fetch = () =>
        {
            fetchedOn = Environment.CurrentManagedThreadId;
            return Task.CompletedTask;
        };
        // Calls made while the initializer was being built must not count.
        _services.Calls.Clear();

        _config.Initialize();
        Task.Run(() => answer.SetResult(true));
        // No frame runs during this wait, so the flag has to be raised without the main loop. The
        // count is taken as soon as the flag is seen, so collection must be switched on before it,
        // or the count could be 0.
        Assert.True(SpinWait.SpinUntil(() => _config.IsReady.Value, TimeSpan.FromSeconds(10)));
        collectionSwitchedOn = _services.Calls.Count(c => c.Kind == "collection");

        Assert.True(_host.RunUntil(() => _config.IsConfigReady.Value, 100, Frame));
        Assert.Equal(1, collectionSwitchedOn);
        // The test's own thread drives the host and so is the main thread; the fetch has to start
        // there although the check was answered elsewhere.
        Assert.Equal(mainThread, fetchedOn);
    }

    [Fact]
    public void Once_ready_a_later_call_neither_checks_nor_fetches_again()
    {
        _config.Initialize();
        _host.RunFrames(3, Frame);
        _config.Initialize();
        _host.RunFrames(3, Frame);

        Assert.Equal((1, 1), (_service.Checks, _service.Fetches));
        Assert.Single(_analytics.UserData);
    }

    [Fact]
    public void Two_calls_while_the_first_check_is_out_run_two_checks_and_both_end_the_same_way()
    {
        var answer = new TaskCompletionSource<bool>();
        _service.Check = () => answer.Task;

        _config.Initialize();
        _config.Initialize();
        answer.SetResult(true);
        _host.RunFrames(4, Frame);

        // Neither call finds IsReady set while the check is open, so each runs a full attempt; it
        // is the flag, not a running attempt, that stops later calls.
        Assert.Equal((2, 2), (_service.Checks, _service.Fetches));
        Assert.Equal((true, true), Flags);
        Assert.Equal("true", _config.GetString("isUseCloudData"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", true)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void A_flag_reads_true_only_from_true_or_one(string text, bool expected)
    {
        // Set makes the value active directly, so no Initialize is needed. The cases show that
        // letter case is ignored and that another word, such as "yes", reads as false.
        _service.Set("EnableInterstitials", text);
        Assert.Equal(expected, _config.GetBoolean("EnableInterstitials"));
    }
}
