using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// The project-wide bindings: the signals first, then the long-lived services in the order they are made.
/// Slots 2, 3 and 6 are bound through their start-up interfaces so the save and content services can take
/// them without changing the order.
/// </summary>
public sealed class ProjectInstaller : IInstaller
{
    private readonly SignalBus _signal;

    public ProjectInstaller(SignalBus signal)
    {
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
    }

    public void InstallBindings(ContainerBuilder builder)
    {
        InstallSignals(builder);
        builder.BindSingle<IAPController>();
        builder.BindSingle<LocalUserData>().As<IUserData>();
        builder.BindSingle<ShippedCloudData>().As<ICloudData>();
        builder.BindSingle<RemoteConfigInitializer>();
        builder.BindSingle<SceneLoader>();
        builder.BindSingle<IdleSaveLoop>().As<ISaveLoop>();
        builder.BindSingle<AsyncProcessor>();
        builder.BindSingle<RewardedAdsHelper>();
        builder.BindSingle<BackendLogin>();
        builder.BindSingle<SoundManager>();
        builder.BindSingle<PiggyBankController>();
    }

    private void InstallSignals(ContainerBuilder builder)
    {
        builder.BindInstance(_signal).As<ISignalBus>();
        InstallCommandSignals();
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
        _signal.Declare<FloatTextAnimationSignal>();
        _signal.Declare<LoginStatusChangeSignal>();
        _signal.Declare<AccountStatusChangeSignal>();
        _signal.Declare<NewContentSignal>();
        _signal.Declare<OnNoAdsOfferStartedSignal>();
    }

    /// <summary>The payout and reset commands reach the player model; they are bound with it.</summary>
    private void InstallCommandSignals()
    {
        _signal.Declare<PayoutCommandSignal>();
        _signal.Declare<ResetGameCommandSignal>();
    }
}
