using Engine;

namespace Game;

/// <summary>Small list helpers: a list used as a queue, and one random element of a sequence.</summary>
public static class ExtensionMethods
{
    /// <summary>Removes and returns the first element; an empty list throws.</summary>
    public static T Dequeue<T>(this IList<T> list)
    {
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static void Enqueue<T>(this IList<T> list, T item) => list.Add(item);

    /// <summary>The first element without removing it; an empty list throws.</summary>
    public static T Peek<T>(this IList<T> list) => list[0];

    /// <summary>One element drawn uniformly with the platform's generator, or the default value when empty.</summary>
    public static T? RandomAt<T>(this IEnumerable<T> source)
    {
        var list = source as IReadOnlyList<T> ?? source.ToList();
        if (list.Count == 0) return default;
        return list[RandomRange.Range(0, list.Count)];
    }
}
