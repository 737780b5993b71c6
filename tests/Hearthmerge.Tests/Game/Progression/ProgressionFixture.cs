using System.Globalization;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>Sprites by name for tests: a solid square per requested name, so views show which picture they asked for.</summary>
internal sealed class NamedSprites : ISpriteSource
{
    public List<string> Requested { get; } = new();

    public Sprite? Load(string name)
    {
        Requested.Add(name);
        return Sprite.Solid(name, Hearthmerge.Engine.Core.Color.White, new System.Numerics.Vector2(16, 16));
    }
}

/// <summary>The data layer plus a small content of villages, and the upgrade rules over them.</summary>
internal sealed class ProgressionFixture : IDisposable
{
    public ProgressionFixture()
    {
        ResetHub();
        Upgrades = new VillageUpgrades(Data.State, Content, Data.Player, Data.Prefs, Data.Analytics, Data.Log);
    }

    public DataFixture Data { get; } = new();
    public UpgradableEntityList Content { get; } = new();
    public VillageUpgrades Upgrades { get; }
    public NamedSprites Sprites { get; } = new();

    public int Coins
    {
        get => Data.Player.PlayerResources.Tokens.Value;
        set => Data.Player.PlayerResources.Tokens.Value = value;
    }

    public int Village
    {
        get => Data.State.ThemeState.Village.Value;
        set => Data.State.ThemeState.Village.Value = value;
    }

    public Dictionary<int, int> Saved => Data.State.ThemeState.EntityUpgradeStates;

    public static UpgradableEntity Entity(int first, int steps, params int[] prices) => new()
    {
        ItemSpriteId = first.ToString(CultureInfo.InvariantCulture),
        UpgradeItemId = (first * 10).ToString(CultureInfo.InvariantCulture),
        UpgradeAmount = steps,
        UpgradeSpritesName = "house",
        UpgradeCosts = prices.ToList(),
        XGroupCoordinate = 0.5f,
        YGroupCoordinate = 0.5f,
    };

    public ProgressionFixture WithVillage(int id, params UpgradableEntity[] entities)
    {
        Content.Villages.Add(new UpgradableVillage
        {
            VillageID = id.ToString(CultureInfo.InvariantCulture),
            UpgradableEntities = entities.ToList(),
        });
        return this;
    }

    public void Dispose() => ResetHub();

    // The hub's reset keeps the developer switch's value; a test that flips it must not leak it.
    private static void ResetHub()
    {
        GlobalProperties.EnableAllUpgradableItems.SilentChange(false);
    }
}
