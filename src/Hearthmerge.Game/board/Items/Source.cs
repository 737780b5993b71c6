using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>A generator the player taps; each product costs energy (the board rules charge it).</summary>
public sealed class Source : CellBehaviour
{
    public const string TutorialProduct = "bear";
    public const string AdSpacedSourceId = "machine_4";

    private bool _tutorialTaped;

    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        base.Initialize(id, view, entry, dropTables, isBox, isDisabled);
        if (entry != null)
        {
            var context = view.Context;
            CalcTaps = () => entry.CustomData.Taps.GetAmount();
            CalcCooldown = () => DrawCooldown(entry, context);
        }
        GeneratorRules.FillCycle(this);
        BuildDropTable(entry, dropTables);
        view.UpdateViewState();
    }

    public override bool CanProduce() => true;

    /// <summary>The tutorial's produce step: a generator tapped earlier hands out its free product once more.</summary>
    public void ResetTutorialProduct() => _tutorialTaped = false;

    public override ItemState GetState() => IsOnCooldown ? ItemState.SourceCooldown : ItemState.Source;

    public override bool ProduceItem(ICellView view, out string? product)
    {
        if (GlobalProperties.IsTutorialRunning)
        {
            // The tutorial hands out its one product for free, and only once per generator.
            product = TutorialProduct;
            if (_tutorialTaped) return false;
            _tutorialTaped = true;
            return true;
        }
        return GeneratorRules.Produce(this, view, out product);
    }

    private int DrawCooldown(Catalog entry, ItemContext context)
    {
        if (string.Equals(ItemId, AdSpacedSourceId, StringComparison.Ordinal)
            && context.RemoteBool(ItemContext.SourceCooldownLogicKey)
            && GlobalProperties.IsSourceNeedToShowAd
            && !GlobalProperties.IsAdWasWatched)
            return context.RemoteInt(ItemContext.ConstantSourceCooldownKey);
        return entry.CustomData.Cooldown.GetAmount();
    }
}
