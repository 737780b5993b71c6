using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Reactivity;

/// <summary>The one rule of a listener bound to an owner, shared by the hub's events and reactive values.</summary>
internal static class OwnedListener
{
    /// <summary>Adds now and removes when <paramref name="owner"/> ends; an owner that has already ended adds nothing.</summary>
    public static void Bind(Lifetime owner, Action add, Action remove)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsEnded) return;
        add();
        owner.OnEnd(remove);
    }
}
