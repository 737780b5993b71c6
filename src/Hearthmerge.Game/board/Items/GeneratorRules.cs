using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Board.Items;

/// <summary>The tap and recharge rules both kinds of generator share.</summary>
internal static class GeneratorRules
{
    public static void FillCycle(CellBehaviour generator)
    {
        if (generator.tapsLeft <= 0) generator.tapsLeft = generator.CalcTaps?.Invoke() ?? 0;
        if (generator.cooldown <= 0) generator.cooldown = generator.CalcCooldown?.Invoke() ?? 0;
    }

    public static bool Produce(CellBehaviour generator, ICellView view, out string? product)
    {
        if (!generator.TryDrawFromBags(out product)) return false;
        if (generator.tapsLeft <= 0)
        {
            generator.tapsLeft = 0;
            return false;
        }
        generator.tapsLeft--;
        if (generator.tapsLeft == 0)
        {
            generator.cooldownEndAt = TimeHelper.CurrentTimeInSec() + generator.cooldown;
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
        if (container.tapsLeft <= 0)
        {
            container.tapsLeft = 0;
            return false;
        }
        if (container.constantDropTable.Count > 0)
        {
            product = container.constantDropTable.Pop();
        }
        else if (!container.TryDrawFromBags(out product))
        {
            return false;
        }
        container.tapsLeft--;
        GlobalProperties.RaiseGameBoardChanged();
        return true;
    }
}
