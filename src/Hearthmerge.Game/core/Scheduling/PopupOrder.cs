using System.Collections;

namespace Hearthmerge.Game.Core.Scheduling;

/// <summary>One queued popup: lower orders run first, equal orders in arrival order.</summary>
public sealed record PopupOrder(int OrderNum, IEnumerator Enumerator);
