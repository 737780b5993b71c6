namespace Hearthmerge.Game.Core.Utilities;

public static class ListExtension
{
    /// <summary>Removes and returns the first element; the list is used as a queue. Callers check the count first.</summary>
    public static T Pop<T>(this List<T> list)
    {
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static T Random<T>(this IReadOnlyList<T> list) => list[RandomNumber.Range(0, list.Count)];

    public static bool HasIndex<T>(this IReadOnlyCollection<T> list, int index) => index >= 0 && index < list.Count;

    public static T? Get<T>(this IReadOnlyList<T> list, int index) => index >= 0 && index < list.Count ? list[index] : default;

    /// <summary>Reorders in place by a stable sort on one random key per element.</summary>
    public static void Shuffle<T>(this List<T> list, IRandomSource? random = null)
    {
        var source = random ?? new SystemRandomSource();
        var keyed = list.Select(item => (Key: source.NextNonNegative(), Item: item)).ToList();
        var ordered = keyed.OrderBy(k => k.Key).Select(k => k.Item).ToList();
        list.Clear();
        list.AddRange(ordered);
    }

    public static void Swap<T>(this IList<T> list, int indexA, int indexB) =>
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    public static List<T> Clone<T>(this IEnumerable<T> list) => new(list);
}
