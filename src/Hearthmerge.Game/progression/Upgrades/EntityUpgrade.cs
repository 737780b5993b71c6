using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>One building of the current village: its content, read once and checked, and where it stands.</summary>
public sealed class EntityUpgrade
{
    private readonly int[] _prices;

    private EntityUpgrade(int index, UpgradableEntity content, int first, int steps, int upgradeItemId, int[] prices)
    {
        Index = index;
        Content = content;
        UpgradeItemId = upgradeItemId;
        _prices = prices;
        State = new UpgradeState(first, steps, first);
    }

    /// <summary>Position in the village's list: the key of the saved state and of the popup's tiles.</summary>
    public int Index { get; }

    public UpgradableEntity Content { get; }

    public int UpgradeItemId { get; }

    public UpgradeState State { get; internal set; }

    public IReadOnlyList<int> Prices => _prices;

    public string PicturePrefix => Content.UpgradeSpritesName ?? "";

    /// <summary>Place in the village area, as fractions of its width and height.</summary>
    public Vector2 GroupPosition => new(Content.XGroupCoordinate, Content.YGroupCoordinate);

    /// <summary>Place of the picture inside the building's own rectangle, as fractions.</summary>
    public Vector2 ItemPosition => new(Content.XItemCoordinate, Content.YItemCoordinate);

    /// <summary>Price of the next step; 0 once the building is complete.</summary>
    public int NextPrice => State.IsComplete ? 0 : PriceOfStep(State.StepsDone);

    /// <summary>The shown price after the last step stays the last step's, as the page shows it.</summary>
    public int ShownPrice => PriceOfStep(Math.Min(State.StepsDone, Math.Max(0, State.Steps - 1)));

    /// <summary>Each village's sheet starts with its building-site picture, unless a building's own looks start there.</summary>
    public string? SitePictureName => State.First > 0 ? PictureName(0) : null;

    public string PictureName(int number) => PicturePrefix + "_" + number.ToString(CultureInfo.InvariantCulture);

    private int PriceOfStep(int step) =>
        _prices.Length == 0 ? 0 : _prices[Math.Clamp(step, 0, _prices.Length - 1)];

    /// <summary>
    /// Reads a building from the content. Broken numbers are logged once here and mended so the village can
    /// still be finished: a price list shorter than the steps repeats its last price, a negative price is free.
    /// </summary>
    public static EntityUpgrade FromContent(int index, UpgradableEntity content, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!int.TryParse(content.ItemSpriteId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int first))
        {
            log?.Error($"@@@ Upgradable entity {index}: first upgrade number \"{content.ItemSpriteId}\" is not a number");
            first = 0;
        }
        int.TryParse(content.UpgradeItemId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int upgradeItemId);
        int steps = content.UpgradeAmount;
        if (steps < 0)
        {
            log?.Error($"@@@ Upgradable entity {index}: {steps} steps");
            steps = 0;
        }
        var prices = (content.UpgradeCosts ?? new List<int>()).Select(p => Math.Max(0, p)).ToArray();
        if (prices.Length < steps)
            log?.Error($"@@@ Upgradable entity {index}: {prices.Length} prices for {steps} steps");
        if (content.UpgradeCosts?.Any(p => p < 0) == true)
            log?.Error($"@@@ Upgradable entity {index}: a negative price");
        return new EntityUpgrade(index, content, first, steps, upgradeItemId, prices);
    }
}
