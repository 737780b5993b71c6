using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Board.Rewards;

/// <summary>
/// The board grid of the running scene as the rules see it, found in the view registry when first needed: the
/// controllers start before the grid is guaranteed to have its cells.
/// </summary>
public sealed class BoardGridLookup
{
    private readonly ViewModel _viewModel;
    private readonly BoardModel _model;
    private GameBoardGridView? _view;
    private ViewBoardGrid? _grid;

    public BoardGridLookup(ViewModel viewModel, BoardModel model)
    {
        _viewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        _model = model ?? throw new ArgumentNullException(nameof(model));
    }

    public IBoardGrid? Get()
    {
        if (_viewModel.Find(nameof(GameBoardGridView)) is not GameBoardGridView view || view.IsDestroyed) return null;
        if (!ReferenceEquals(view, _view) || _grid!.Cells.Count != view.ItemViews.Count)
        {
            _view = view;
            _grid = new ViewBoardGrid(view, _model);
        }
        return _grid;
    }
}
