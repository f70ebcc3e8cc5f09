using Hearth;

namespace Tamsel;

public static class ListExtensions
{
    public static T GetAndRemove<T>(this IList<T> list, int index)
    {
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }

    public static T GetLastAndRemove<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(list), "List is empty");
        }

        return list.GetAndRemove(list.Count - 1);
    }

    /// <summary>Draws the index from the shared seeded generator, so a seed repeats the choice.</summary>
    public static T GetRandomAndRemove<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(list), "List is empty");
        }

        return list.GetAndRemove(GameRandom.Range(0, list.Count));
    }

    /// <summary>Draws n, n-1, ..., 1 from the shared generator, in that order.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var temp = new List<T>(list);
        list.Clear();
        while (temp.Count > 0)
        {
            list.Add(temp.GetRandomAndRemove());
        }
    }
}
