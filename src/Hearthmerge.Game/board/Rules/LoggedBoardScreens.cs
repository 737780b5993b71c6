using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// Stands in for the popups and the raid screen until they exist: each request is logged and counted, and the
/// counters fly to fixed points of the header.
/// </summary>
public sealed class LoggedBoardScreens : IBoardScreens
{
    private readonly ILog _log;

    public LoggedBoardScreens(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public int OutOfEnergyShown { get; private set; }
    public int MysteryChestsShown { get; private set; }
    public int ShieldsShown { get; private set; }
    public int RaidsStarted { get; private set; }

    public Vector2 EnergyPosition { get; set; } = new(180f, 90f);
    public Vector2 GemPosition { get; set; } = new(540f, 90f);
    public Vector2 CoinPosition { get; set; } = new(900f, 90f);

    public void ShowOutOfEnergy()
    {
        OutOfEnergyShown++;
        _log.Info("Board: out of energy");
    }

    public void ShowMysteryChest(IBoardCell cell)
    {
        MysteryChestsShown++;
        _log.Info("Board: mystery chest " + cell.Item.ItemId);
    }

    public void ShowShieldCollect(IBoardCell cell)
    {
        ShieldsShown++;
        _log.Info("Board: shield collected from cell " + cell.SlotIndex.ToString(CultureInfo.InvariantCulture));
    }

    public bool StartRaid(int shovelLevel, string? sprite, Vector2 start)
    {
        RaidsStarted++;
        _log.Info("Board: raid with a level " + shovelLevel.ToString(CultureInfo.InvariantCulture) + " shovel");
        return true;
    }
}
