using System.Buffers;

namespace RollRecall.Engine;

/// <summary>
/// A copy of a list to walk while hooks change the original, in a pooled array so that enabling,
/// disabling and contacts during play make no garbage.
/// </summary>
internal static class Snapshot
{
    public static T[] Of<T>(List<T> source, out int count) where T : class
    {
        count = source.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        source.CopyTo(copy);
        return copy;
    }

    /// <summary>Gives the array back, cleared so the pool holds no objects of a scene that went.</summary>
    public static void Return<T>(T[] copy, int count) where T : class
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }
}
