using System.Collections;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Routines;

/// <summary>Routines hosted on a node: they stop when the node is destroyed.</summary>
public static class NodeRoutineExtensions
{
    public static RoutineHandle StartRoutine(this Node node, IEnumerator routine) =>
        RunnerOf(node).Start(routine, node.Lifetime);

    public static void StopRoutine(this Node node, RoutineHandle? handle) => RunnerOf(node).Stop(handle);

    /// <summary>Stops every routine hosted on the node; nothing to do for a node outside a tree.</summary>
    public static void StopAllRoutines(this Node node) => node.Tree?.Host.Routines.StopAll(node.Lifetime);

    private static RoutineRunner RunnerOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tree = node.Tree ?? throw new InvalidOperationException($"Node '{node.Name}' is not in a tree.");
        return tree.Host.Routines;
    }
}
