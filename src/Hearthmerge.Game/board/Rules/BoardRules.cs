/*
 * Builds the rule parts of one scene over a single context: BoardItems comes first because the
 * taps, drops, timers, automatic sources and hints all take that same instance, so they share one
 * way of creating, replacing and emptying cells.
 */
namespace Hearthmerge.Game.Board.Rules;

/// <summary>The board's rules for one game scene, each part over the same context.</summary>
public sealed class BoardRules
{
    public BoardRules(BoardRulesContext context)
    {
        Context = context ?? throw new ArgumentNullException(nameof(context));
        Items = new BoardItems(context);
        Taps = new TapRules(context, Items);
        Drops = new DropRules(context, Items);
        Timed = new TimedRules(context, Items);
        AutoSources = new AutoSourceBoard(context, Items);
        Hints = new MergeHints(context, Items);
    }

    public BoardRulesContext Context { get; }
    public BoardItems Items { get; }
    public TapRules Taps { get; }
    public DropRules Drops { get; }
    public TimedRules Timed { get; }
    public AutoSourceBoard AutoSources { get; }
    public MergeHints Hints { get; }
}
