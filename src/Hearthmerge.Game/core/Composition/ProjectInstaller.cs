/*
 * Sets up what outlives a single scene: it declares signals on a bus made by the caller, ties two
 * of them to commands, and binds the long-lived services. InstallBindings runs the signal part
 * first, so the bus is bound and its signals are declared before any service is registered. When a
 * command signal is fired later, the bus uses the factory taken from the builder here to make the
 * command that handles it.
 */
using Hearthmerge.Game.Data.Download;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Commands;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// The project-wide bindings: the signals first, then the long-lived services in the order they are made.
/// The content slot goes through <see cref="ICloudData"/> so the download can take it without changing the order.
/// </summary>
public sealed class ProjectInstaller : IInstaller
{
    /// <summary>
    /// Created outside and shared: the declarations below change the caller's own bus, and that
    /// same object is what the container hands out.
    /// </summary>
    private readonly SignalBus _signal;

    public ProjectInstaller(SignalBus signal)
    {
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
    }

    /// <summary>
    /// Service order matters as well as signal order, since the services are made in the sequence
    /// they are bound; insert a new one with its start-up needs in mind.
    /// </summary>
    public void InstallBindings(ContainerBuilder builder)
    {
        InstallSignals(builder);
        builder.BindSingle<Offers.Shop.IAPController>();
        builder.BindSingle<UserData>().As<IUserData>();
        builder.BindSingle<CloudData>().As<ICloudData>();
        builder.BindSingle<RemoteConfigInitializer>();
        builder.BindSingle<SceneLoader>();
        // Bound as ISaveLoop, so code that only needs the saving loop can take the interface
        // instead of the concrete manager.
        builder.BindSingle<SaveManager>().As<ISaveLoop>();
        builder.BindSingle<AsyncProcessor>();
        builder.BindSingle<RewardedAdsHelper>();
        builder.BindSingle<Services.Backend.BackendLogin>();
        builder.BindSingle<Screens.Sound.SoundManager>();
        builder.BindSingle<Offers.PiggyBank.PiggyBankController>();
    }

    private void InstallSignals(ContainerBuilder builder)
    {
        // Binding the instance, not the type, keeps one bus: a second one would lack the
        // declarations made in this method.
        builder.BindInstance(_signal).As<ISignalBus>();
        InstallCommandSignals(builder);
        // A new signal type needs its own line in this list, next to its peers, before code
        // subscribes to it or fires it.
        _signal.Declare<OnGameInitializedSignal>();
        _signal.Declare<EndDragItemSignal>();
        _signal.Declare<ClickItemSignal>();
        _signal.Declare<SelectItemSignal>();
        _signal.Declare<UpgradeButtonSignal>();
        _signal.Declare<OnClickSignal>();
        _signal.Declare<CloseRewardInfoSignal>();
        _signal.Declare<UpgradeItemSignal>();
        _signal.Declare<ItemUpgradeFinishedSignal>();
        _signal.Declare<EnableShowInfoButtonSignal>();
        _signal.Declare<CollectRewardSignal>();
        _signal.Declare<UnboxItemsSignal>();
        _signal.Declare<DuplicateItemSignal>();
        _signal.Declare<UndoSellItemSignal>();
        _signal.Declare<CollectResourcesSignal>();
        _signal.Declare<TaskConsumeItemAnimationSignal>();
        _signal.Declare<SpawnItemAnimationSignal>();
        _signal.Declare<FloatTextAnimationSignal>();
        _signal.Declare<FloatTextImageAnimationSignal>();
        _signal.Declare<CollectAnimationSignal>();
        _signal.Declare<CollectShovelSignal>();
        _signal.Declare<LoginStatusChangeSignal>();
        _signal.Declare<AccountStatusChangeSignal>();
        _signal.Declare<NewContentSignal>();
        _signal.Declare<OfferEndedSignal>();
        _signal.Declare<OnNoAdsOfferStartedSignal>();
        _signal.Declare<PiggyBankButtonSignal>();
    }

    /// <summary>Each fire makes a new command from the project container, which exists by the time anything fires.</summary>
    private void InstallCommandSignals(ContainerBuilder builder)
    {
        // Each command signal is declared before a command is bound to it; keep the two calls
        // together and in this order.
        _signal.Declare<PayoutCommandSignal>();
        // Only the factory is taken now. Making the command here would ask for its dependencies
        // while bindings are still being added.
        _signal.BindCommand<PayoutCommandSignal, PayoutCommand>(builder.Factory<PayoutCommand>());
        _signal.Declare<ResetGameCommandSignal>();
        _signal.BindCommand<ResetGameCommandSignal, ResetGameCommand>(builder.Factory<ResetGameCommand>());
    }
}
