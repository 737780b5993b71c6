using System.Text.Json;
using Hearthmerge.Tests.Game.Content;

namespace Hearthmerge.Tests.Game;

/// <summary>
/// The package graph each project was restored with. A package left out of a project's graph is a compile error
/// there (Raylib_cs does not exist in the game), so these checks keep the layers apart without compiling a probe.
/// </summary>
public sealed class PackageGraphTests
{
    [Theory]
    [InlineData("Hearthmerge.Game")]
    [InlineData("Hearthmerge.Platform")]
    public void The_window_library_is_not_in_the_graph_of_the_game_or_the_platform(string project)
    {
        Assert.DoesNotContain(Libraries(project), name => name.StartsWith("Raylib-cs/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Hearthmerge.Platform", "Microsoft.Data.Sqlite")]
    [InlineData("Hearthmerge.Platform", "Tmds.DBus.Protocol")]
    [InlineData("Hearthmerge.Desktop", "Raylib-cs")]
    [InlineData("Hearthmerge.Desktop", "Microsoft.Extensions.DependencyInjection")]
    [InlineData("Hearthmerge.Game", "Microsoft.CodeAnalysis.BannedApiAnalyzers")]
    public void A_project_names_the_packages_it_uses_itself(string project, string package)
    {
        Assert.Contains(package, DirectPackages(project));
    }

    private static JsonElement Assets(string project)
    {
        string path = Path.Combine(ShippedContent.RepoRoot, "src", project, "obj", "project.assets.json");
        Assert.True(File.Exists(path), path + " is missing; restore the solution first");
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement;
    }

    private static IEnumerable<string> Libraries(string project) =>
        Assets(project).GetProperty("libraries").EnumerateObject().Select(p => p.Name).ToList();

    private static IEnumerable<string> DirectPackages(string project) =>
        Assets(project).GetProperty("project").GetProperty("frameworks").EnumerateObject()
            .SelectMany(f => f.Value.TryGetProperty("dependencies", out var d) ? d.EnumerateObject().Select(p => p.Name) : [])
            .ToList();
}
