namespace Platform.Core;

/// <summary>Removal from lists that are torn down newest first (a scene's entities, a parent's children, the physics
/// world's colliders): searching from the end keeps destroying n items linear instead of quadratic.</summary>
internal static class ListRemoval
{
    /// <summary>Removes the last occurrence of <paramref name="item"/> (by reference); false when it is not there.</summary>
    public static bool RemoveFromEnd<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
