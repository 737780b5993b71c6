/*
 * Checks how FontLibrary turns font names into handles from the "fonts" folder, finds the bold
 * partner of a font, and reports failures. Each test writes its files into a temporary asset
 * folder, builds the library on the headless renderer, and compares handles and logged lines. The
 * headless renderer gives handles for any bytes, so the files hold plain text.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class FontLibraryTests : IDisposable
{
    private readonly TestAssetFolder _folder = new();
    private readonly ListLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_default_font_and_its_bold_come_from_the_fonts_folder_by_name()
    {
        _folder.Text("fonts/Quicksand-Regular.ttf", "not really a font");
        _folder.Text("fonts/Quicksand-Bold.ttf", "not really a font");
        var fonts = new FontLibrary(new HeadlessRenderer(), _folder.Root, _log, "Quicksand-Regular");

        Assert.NotEqual(FontHandle.Default, fonts.Default);
        Assert.Equal(fonts.Default, fonts.Get("Quicksand-Regular"));
        Assert.NotNull(fonts.DefaultBold);
        Assert.NotEqual(fonts.Default, fonts.DefaultBold);
        // The standard rule turns Quicksand-Regular into Quicksand-Bold.
        Assert.Equal(fonts.GetBold("Quicksand-Regular"), fonts.Get("Quicksand-Bold"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_custom_bold_name_rule_is_used()
    {
        _folder.Text("fonts/Body.ttf", "x");
        _folder.Text("fonts/BodyHeavy.ttf", "x");
        // BoldName is set after construction, and the bold lookup that follows must use it.
        var fonts = new FontLibrary(new HeadlessRenderer(), _folder.Root, _log) { BoldName = n => n + "Heavy" };

        Assert.Equal(fonts.Get("BodyHeavy"), fonts.GetBold("Body"));
    }

    [Fact]
    public void A_missing_font_keeps_the_renderers_font_and_warns_once_while_a_missing_bold_is_silent()
    {
        _folder.Text("fonts/Plain-Regular.ttf", "x");
        var fonts = new FontLibrary(new HeadlessRenderer(), _folder.Root, _log, "Gone-Regular");

        Assert.Equal(FontHandle.Default, fonts.Default);
        Assert.Null(fonts.Get("Gone-Regular"));
        Assert.Null(fonts.GetBold("Plain-Regular"));
        Assert.Null(fonts.DefaultBold);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        // The missing default is asked for by the constructor and again by Get, yet logs one line;
        // the absent Plain-Bold logs nothing at any level.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_font_name_that_climbs_out_of_the_fonts_folder_is_refused()
    {
        _folder.Text("secret.ttf", "x");
        var fonts = new FontLibrary(new HeadlessRenderer(), _folder.Root, _log);

        // The file exists one folder up, so null here comes from the refusal and not from a failed
        // search; it is logged as an error, not a warning.
        Assert.Null(fonts.Get("../secret"));
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }
}
