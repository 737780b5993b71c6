/*
 * Checks how the settings asset is laid over the built-in defaults. ApplyTo changes the settings
 * object in place and reports trouble through the log instead of throwing. The default titles
 * differ for stage and production, and UpdateBackendEnvironment carries the chosen one into the
 * backend settings.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Game.Data;

public sealed class GameSettingsAssetTests
{
    /// <summary>
    /// Members are judged one by one once the text parses: with dataSource 7 and backendEnvironment
    /// 0, the source stays Local but the backend still becomes Stage. A value of the wrong JSON
    /// type, such as "Cloud" for the numeric dataSource, makes the whole text unreadable, so all
    /// defaults stay. A refused title keeps its default too.
    /// </summary>
    [Theory]
    [InlineData("""{"dataSource":1,"contentEnvironment":0,"backendEnvironment":0,"stageTitleId":"STG-2","prodTitleId":"PRD_1"}""",
        "Cloud Stage Stage STG-2 PRD_1", null)]
    [InlineData("""{"dataSource":1}""", "Cloud Prod Prod 5E1A8 5E1A7", null)]
    [InlineData(null, "Local Prod Prod 5E1A8 5E1A7", "missing")]
    [InlineData("{not json", "Local Prod Prod 5E1A8 5E1A7", "could not be read")]
    [InlineData("null", "Local Prod Prod 5E1A8 5E1A7", "could not be read")]
    [InlineData("""{"dataSource":"Cloud"}""", "Local Prod Prod 5E1A8 5E1A7", "could not be read")]
    [InlineData("""{"dataSource":7,"backendEnvironment":0}""", "Local Prod Stage 5E1A8 5E1A7", "dataSource")]
    [InlineData("""{"backendEnvironment":-1,"prodTitleId":"P2"}""", "Local Prod Prod 5E1A8 P2", "backendEnvironment")]
    [InlineData("""{"stageTitleId":"../../elsewhere"}""", "Local Prod Prod 5E1A8 5E1A7", "stageTitleId")]
    [InlineData("""{"prodTitleId":""}""", "Local Prod Prod 5E1A8 5E1A7", "prodTitleId")]
    public void The_asset_sets_what_it_holds_and_anything_unreadable_keeps_its_default_with_one_line(string? json, string expected, string? complaint)
    {
        var sink = new MemoryLogSink();
        var settings = new GameSettings(new BackendSettings());

        GameSettingsAsset.ApplyTo(settings, json, new Log(LogLevel.Debug, sink));

        Assert.Equal(expected, $"{settings.DataSource} {settings.ContentEnvironment} {settings.BackendEnvironment} {settings.StageTitleId} {settings.ProdTitleId}");
        // Only warnings and errors count as complaints. A good asset must give none and a bad one
        // exactly one, which names the member or the kind of failure.
        var complaints = sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        if (complaint == null) Assert.Empty(complaints);
        else Assert.Contains(complaint, Assert.Single(complaints));
    }

    [Fact]
    public void The_shipped_web_pages_reach_the_settings_and_an_asset_without_them_keeps_them_empty()
    {
        var log = new Log(LogLevel.Debug, new MemoryLogSink());
        var settings = new GameSettings(new BackendSettings());
        GameSettingsAsset.ApplyTo(settings, """{"webPages":{"storePage":"https://store.example.com/g","supportPage":"https://help.example.com"}}""", log);
        // The asset names two of the three pages, so the third must stay an empty string and not
        // become null.
        Assert.Equal(("https://store.example.com/g", "https://help.example.com", ""),
            (settings.WebPages.StorePage, settings.WebPages.SupportPage, settings.WebPages.TermsOfUsePage));

        var bare = new GameSettings(new BackendSettings());
        GameSettingsAsset.ApplyTo(bare, """{"dataSource":0}""", log);
        Assert.Equal("", bare.WebPages.StorePage);
    }

    [Fact]
    public void The_backend_environment_picks_its_own_title_so_stage_and_production_never_share_players()
    {
        var settings = new GameSettings(new BackendSettings());
        // Compares the defaults; if both were the same title, switching the environment would
        // change nothing.
        Assert.NotEqual(settings.StageTitleId, settings.ProdTitleId);

        settings.BackendEnvironment = GameEnvironment.Stage;
        // Setting the environment alone is not enough: this call brings the matching title into
        // BackendSettings, which the second half of the check reads.
        settings.UpdateBackendEnvironment();
        Assert.Equal(("5E1A8", "5E1A8"), (settings.BackendTitleId, settings.BackendSettings.TitleId));
    }
}
