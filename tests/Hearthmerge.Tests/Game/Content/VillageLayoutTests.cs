using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Tests.Game.Content;

/// <summary>
/// Each building's view holds its price button at the top and its stars at the bottom, so two views that
/// overlap put one building's price over the other's stars or picture.
/// </summary>
public sealed class VillageLayoutTests
{
    private static readonly Vector2 Ground = new(
        EngineHost.ReferenceCanvas.X,
        EngineHost.ReferenceCanvas.Y * (UpgradableItemsView.GroundBottom - UpgradableItemsView.GroundTop));

    // The coordinates are rounded to three places in the file.
    private const float Slack = 1f;

    public static TheoryData<string> Villages()
    {
        var data = new TheoryData<string>();
        foreach (var village in LoadUpgrades().Villages) data.Add(village.VillageID!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Villages))]
    public void EveryBuildingViewStaysOnTheGroundClearOfTheOthers(string villageId)
    {
        var entities = LoadUpgrades().Villages.Single(v => v.VillageID == villageId).UpgradableEntities;
        var half = UpgradableItemView.ViewSize / 2f;
        var centres = entities.Select(e => new Vector2(e.XGroupCoordinate * Ground.X, (1f - e.YGroupCoordinate) * Ground.Y)).ToList();

        for (int i = 0; i < centres.Count; i++)
        {
            var c = centres[i];
            Assert.True(c.X - half.X >= -Slack && c.X + half.X <= Ground.X + Slack && c.Y - half.Y >= -Slack && c.Y + half.Y <= Ground.Y + Slack,
                $"village {villageId}: building {i} at {c} reaches past the ground {Ground}");
            for (int j = i + 1; j < centres.Count; j++)
            {
                var gap = Vector2.Abs(c - centres[j]);
                Assert.True(gap.X >= UpgradableItemView.ViewSize.X - Slack || gap.Y >= UpgradableItemView.ViewSize.Y - Slack,
                    $"village {villageId}: buildings {i} and {j} overlap ({c} and {centres[j]})");
            }
        }
    }

    private static UpgradableEntityList LoadUpgrades()
    {
        var problems = new List<string>();
        var content = ShippedContent.Load(ShippedContent.ContentFolder, problems);
        Assert.Empty(problems);
        return content.Upgrades;
    }
}
