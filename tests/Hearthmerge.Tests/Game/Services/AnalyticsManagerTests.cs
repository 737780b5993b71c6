/*
 * Checks how AnalyticsManager passes one call on to the attribution, product, app and crash
 * services, using RecordingServices that log the calls in the order they arrive. Events with
 * parameters wait in a MainThreadQueue until a test calls Drain, while events without parameters,
 * user properties and errors go out at once. Tests therefore drain before they look at queued
 * events, and several check the order of services because a failure in one stops those after it.
 */
using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Platform.Analytics;

namespace Hearthmerge.Tests.Game.Services;

public sealed class AnalyticsManagerTests
{
    private const string InstallId = "0123456789abcdef0123456789abcdef";

    private readonly RecordingServices _services = new();
    private readonly MainThreadQueue _dispatcher = new();
    private readonly MemoryLogSink _sink = new();
    private readonly AnalyticsManager _analytics;

    public AnalyticsManagerTests()
    {
        // The environment is initialised before the manager is created, because the manager hands
        // over the product token in its constructor.
        var environment = new EnvironmentData("{\"ProductAnalyticsToken\":\"tok-secret\"}");
        environment.Init();
        _analytics = new AnalyticsManager(_services.Services, _dispatcher, environment, new AnalyticsInstallId(InstallId),
            new Log(LogLevel.Debug, _sink));
        // The constructor itself already makes identification calls; clearing them leaves each
        // test only its own.
        _services.Calls.Clear();
    }

    [Fact]
    public void Every_service_knows_the_player_by_the_install_id_and_the_product_service_gets_its_token()
    {
        // A separate set of services is needed, since the calls made for the shared manager have
        // been cleared.
        var services = new RecordingServices();
        var environment = new EnvironmentData("{\"ProductAnalyticsToken\":\"tok-secret\"}");
        environment.Init();
        _ = new AnalyticsManager(services.Services, new MainThreadQueue(), environment, new AnalyticsInstallId(InstallId), new Log(LogLevel.Debug));

        Assert.Equal(
            new[] { ("attribution", "user_id", InstallId), ("crash", "user_id", InstallId), ("app", "user_id", InstallId),
                ("product", "init", "tok-secret"), ("product", "identify", InstallId) },
            services.Calls.Select(c => (c.Service, c.Kind, c.Name)));
    }

    [Theory]
    [InlineData("engagement.level_end", "engagement_level_end")]
    [InlineData("progression.coins_event.milestone_completed", "progression_coins_event_milestone_completed")]
    [InlineData("task_completed_counter", "task_completed_counter")]
    public void A_name_reaches_attribution_then_product_unchanged_and_the_app_service_last_with_underscores(string name, string appName)
    {
        _analytics.SetEventWithParams(name, [new("village", 2)]);
        _analytics.SetEventWithNoParameters(name);
        _dispatcher.Drain();

        var expected = new[] { ("attribution", name), ("product", name), ("app", appName) };
        // Two events, each to three services. Both have the same name, so this checks the order of
        // services but not which event went first.
        Assert.Equal(expected.Concat(expected), _services.Events.Select(c => (c.Service, c.Name)));
    }

    /// <summary>
    /// Null turns into the text "no_data", and booleans keep the capital letter .NET gives them.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "no_data" },
        { true, "True" },
        { false, "False" },
        { 1234567, "1234567" },
        { -5L, "-5" },
        { 0.0123, "0.0123" },
        { 2.5f, "2.5" },
        { 19.99m, "19.99" },
        { "", "" },
        { "bear", "bear" },
    };

    /// <summary>A machine that writes decimals with a comma must still send dots.</summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_arrives_as_the_same_text_at_all_three_services_whatever_the_machines_number_format(object? value, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is altered. With it, culture-dependent
        // formatting would write 0.0123 as "0,0123".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            _analytics.SetEventWithParams("e", [new("first", "x"), new("v", value)]);
            // Drained before the culture is restored, so the test holds whether values become text
            // when queued or when sent.
            _dispatcher.Drain();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        // Assert.All would pass with no events, so the count is checked first.
        Assert.Equal(3, _services.Events.Count());
        Assert.All(_services.Events, c => Assert.Equal(new KeyValuePair<string, string>[] { new("first", "x"), new("v", text) }, c.Parameters));
    }

    [Fact]
    public void Events_with_parameters_wait_for_the_next_update_in_order_and_one_without_parameters_can_overtake_them()
    {
        _analytics.SetEventWithParams("first", [new("n", 1)]);
        _analytics.SetEventWithParams("second", [new("n", 2)]);
        // Sent directly, so it reaches the services before the two events still waiting in the
        // queue.
        _analytics.SetEventWithNoParameters("third");
        Assert.Equal(new[] { "third" }, _services.Of("app").Select(c => c.Name));

        _dispatcher.Drain();

        Assert.Equal(new[] { "third", "first", "second" }, _services.Of("app").Select(c => c.Name));
    }

    [Fact]
    public void A_parameter_named_twice_reaches_no_service_is_logged_and_the_next_event_still_goes_out()
    {
        // The failure must stay within its own event: the queue goes on, and "fine" arrives once
        // at each of the three services.
        _analytics.SetEventWithParams("broken", [new("village", 1), new("village", 2)]);
        _analytics.SetEventWithParams("fine", [new("village", 1)]);
        _dispatcher.Drain();

        Assert.Equal(new[] { "fine", "fine", "fine" }, _services.Events.Select(c => c.Name));
        Assert.Contains(_sink.MessagesAt(LogLevel.Error), m => m.Contains("broken"));
    }

    [Fact]
    public void A_service_that_fails_keeps_the_event_from_the_services_after_it_and_play_goes_on()
    {
        // The product service is second in line, so attribution has already received each event
        // and the app service gets neither. "f" comes first below because it does not wait for the
        // queue.
        _services.FailOn = "product";
        _analytics.SetEventWithParams("e", [new("a", 1)]);
        _analytics.SetEventWithNoParameters("f");
        _dispatcher.Drain();

        Assert.Equal(new[] { ("attribution", "f"), ("attribution", "e") }, _services.Events.Select(c => (c.Service, c.Name)));
        Assert.Equal(2, _sink.MessagesAt(LogLevel.Error).Count());
    }

    /// <summary>
    /// Without arguments it gives a complete set of six; a null leaveOut matches no key and removes
    /// nothing.
    /// </summary>
    private static KeyValuePair<string, object?>[] Revenue(object? value = null, string? leaveOut = null) =>
        new KeyValuePair<string, object?>[]
        {
            new("ad_platform", "simulated"), new("ad_source", "house"), new("ad_unit_name", "rewarded_main"),
            new("ad_format", "REWARDED"), new("value", value ?? 0.0125), new("currency", "USD"),
        }.Where(p => p.Key != leaveOut).ToArray();

    [Fact]
    public void A_revenue_event_is_an_ad_revenue_record_for_attribution_its_key_for_product_and_ad_impression_for_the_app()
    {
        _analytics.SetRevenueEvent("custom_ad_impression", Revenue());
        _dispatcher.Drain();

        var calls = _services.Events.ToList();
        Assert.Equal(new[] { ("attribution", "ad_revenue"), ("product", "custom_ad_impression"), ("app", "ad_impression") },
            calls.Select(c => (c.Service, c.Name)));
        // Attribution gets renamed fields: the source becomes "network_name" and the format
        // becomes "placement". The app service keeps "ad_format", in fourth place.
        Assert.Equal(
            new KeyValuePair<string, string>[] { new("platform", "simulated"), new("currency", "USD"), new("revenue", "0.0125"),
                new("network_name", "house"), new("ad_unit_name", "rewarded_main"), new("placement", "REWARDED") },
            calls[0].Parameters);
        Assert.Equal("ad_format", calls[2].Parameters[3].Key);
    }

    /// <summary>
    /// The value "0,0125" must be refused, not misread: a parser that accepts group separators
    /// would take it as 125. Validation has to come before the first service, or attribution would
    /// receive a record the others do not.
    /// </summary>
    [Theory]
    [InlineData(null, "ad_source")]
    [InlineData(null, "currency")]
    [InlineData("0,0125", null)]
    [InlineData("free", null)]
    public void A_revenue_event_without_all_six_parameters_or_a_readable_value_is_dropped_for_everyone(string? value, string? leaveOut)
    {
        _analytics.SetRevenueEvent("custom_ad_impression", Revenue(value, leaveOut));
        _dispatcher.Drain();

        Assert.Empty(_services.Events);
        Assert.Contains(_sink.MessagesAt(LogLevel.Error), m => m.Contains("custom_ad_impression"));
    }

    [Fact]
    public void User_properties_go_to_the_product_service_only_as_texts_at_once()
    {
        _analytics.SetUserData([new("config_isUseCloudData", true), new("app_version_code", 7)]);

        // There is no Drain before this, so the call was made immediately, and Single shows that
        // no other service was told.
        var call = Assert.Single(_services.Calls);
        Assert.Equal(("product", "user_properties"), (call.Service, call.Kind));
        Assert.Equal(new KeyValuePair<string, string>[] { new("config_isUseCloudData", "True"), new("app_version_code", "7") }, call.Parameters);
    }

    [Fact]
    public void Errors_and_exceptions_go_to_the_crash_reporter()
    {
        _analytics.SetErrorEvent("save failed");
        _analytics.SetExceptionEvent(new InvalidOperationException("boom"), fatal: true);

        // The exception is passed on by its message, and the fatal flag selects the "fatal" kind.
        Assert.Equal(new[] { ("crash", "log", "save failed"), ("crash", "fatal", "boom") }, _services.Calls.Select(c => (c.Service, c.Kind, c.Name)));
    }
}
