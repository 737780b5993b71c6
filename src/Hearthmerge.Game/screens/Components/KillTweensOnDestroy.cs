using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Ends its own tweens, uncompleted, when it is hidden or goes.</summary>
public sealed class KillTweensOnDestroy : Node
{
    public KillTweensOnDestroy(string name = nameof(KillTweensOnDestroy)) : base(name) { }

    protected override void OnDisable() => this.KillTweens();

    protected override void OnDestroy() => this.KillTweens();
}
