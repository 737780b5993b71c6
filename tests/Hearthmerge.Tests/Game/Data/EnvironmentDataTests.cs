/*
 * Checks how start-up reads its environment keys and picks a backend title. EnvironmentData takes
 * the file's text and parses it in Init, so Init has to run before GetProperty. A key that is
 * absent reads as null, whereas text of the wrong shape stops the start-up.
 */
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Game.Data;

public sealed class EnvironmentDataTests
{
    [Theory]
    [InlineData("""{"AdSdkKey":"ad-1","ProductAnalyticsToken":"tok-2"}""", "ad-1", "tok-2")]
    [InlineData("""{"AdSdkKey":"ad-1","Other":"x"}""", "ad-1", null)]
    public void Keys_are_read_and_others_ignored(string file, string? ad, string? token)
    {
        var env = new EnvironmentData(file);
        env.Init();
        Assert.Equal(ad, env.GetProperty(EnvironmentData.AdSdkKey));
        Assert.Equal(token, env.GetProperty(EnvironmentData.ProductAnalyticsToken));
    }

    /// <summary>
    /// The cases are cut-off JSON, a number where a string belongs, an array, the JSON literal null
    /// and no text at all. Each gives the same message and carries an inner exception with the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("""{"AdSdkKey":""")]
    [InlineData("""{"AdSdkKey":5}""")]
    [InlineData("""["AdSdkKey"]""")]
    [InlineData("null")]
    [InlineData(null)]
    public void A_file_that_does_not_parse_stops_the_start_up(string? file)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new EnvironmentData(file).Init());
        Assert.Equal("Failed to parse environment file.", e.Message);
        Assert.NotNull(e.InnerException);
    }

    [Theory]
    [InlineData(GameEnvironment.Stage, "STAGE")]
    [InlineData(GameEnvironment.Prod, "PROD1")]
    [InlineData((GameEnvironment)7, "")]
    public void The_backend_title_follows_the_environment(GameEnvironment environment, string expected)
    {
        // The value 7 is no defined environment, so neither title is chosen and the title id ends
        // up empty.
        var settings = new GameSettings(new BackendSettings()) { BackendEnvironment = environment, StageTitleId = "STAGE", ProdTitleId = "PROD1" };
        settings.UpdateBackendEnvironment();
        Assert.Equal(expected, settings.BackendSettings.TitleId);
    }
}
