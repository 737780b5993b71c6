using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Signals;

namespace Hearthmerge.Game.Core.Views;

/// <summary>Base of every registered view: it receives the signal bus and both registries, then initialises.</summary>
public abstract class ViewBase : Node
{
    private ISignalBus? _signal;
    private ViewModel? _viewModel;
    private PopupViewModel? _popupViewModel;

    protected ViewBase(string name = "") : base(name)
    {
    }

    public ISignalBus Signal => _signal ?? throw NotInjected();
    public ViewModel ViewModel => _viewModel ?? throw NotInjected();
    public PopupViewModel PopupViewModel => _popupViewModel ?? throw NotInjected();

    public bool IsInjected => _signal != null;

    /// <summary>
    /// The injection step. A view always talks on the project-wide bus, the parent of a scene's bus, so that
    /// every declared signal reaches it whichever scene made it.
    /// </summary>
    public void Init(ISignalBus signalBus, ViewModel viewModel, PopupViewModel popupViewModel)
    {
        ArgumentNullException.ThrowIfNull(signalBus);
        _signal = signalBus.Parent ?? signalBus;
        _viewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        _popupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
        Initialize();
    }

    /// <summary>Views register themselves and wire their buttons here.</summary>
    public virtual void Initialize()
    {
    }

    private InvalidOperationException NotInjected() =>
        new($"{GetType().Name} was used before Init gave it the signal bus and the registries.");
}
