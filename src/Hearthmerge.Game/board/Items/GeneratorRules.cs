using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Board.Items;

/// <summary>The tap and recharge rules both kinds of generator share.</summary>
internal static class GeneratorRules
{
    public static void FillCycle(CellBehaviour generator)
    {
        if (generator.TapsLeft <= 0) generator.TapsLeft = generator.CalcTaps?.Invoke() ?? 0;
        if (generator.Cooldown <= 0) generator.Cooldown = generator.CalcCooldown?.Invoke() ?? 0;
    }

    public static bool Produce(CellBehaviour generator, ICellView view, out string? product)
    {
        if (!generator.TryDrawFromBags(out product)) return false;
        if (generator.TapsLeft <= 0)
        {
            generator.TapsLeft = 0;
            return false;
        }
        generator.TapsLeft--;
        if (generator.TapsLeft == 0)
        {
            generator.CooldownEndAt = TimeHelper.CurrentTimeInSec() + generator.Cooldown;
            view.StartTimer();
        }
        GlobalProperties.RaiseGameBoardChanged();
        return true;
    }

    /// <summary>
    /// Box and chest products. Taps are checked before the sequence is touched, so inconsistent data never eats a
    /// product that nobody receives.
    /// </summary>
    public static bool TakeProduct(CellBehaviour container, out string? product)
    {
        product = null;
        if (container.TapsLeft <= 0)
        {
            container.TapsLeft = 0;
            return false;
        }
        if (container.ConstantDropTable.Count > 0)
        {
            product = container.ConstantDropTable.Pop();
        }
        else if (!container.TryDrawFromBags(out product))
        {
            return false;
        }
        container.TapsLeft--;
        GlobalProperties.RaiseGameBoardChanged();
        return true;
    }
}
