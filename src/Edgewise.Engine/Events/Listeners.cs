namespace Edgewise.Engine.Events;

internal static class Listeners
{
    // Copy on write: an invocation in progress keeps iterating the array it started with.
    public static TD[] Append<TD>(TD[] list, TD item) where TD : Delegate
    {
        ArgumentNullException.ThrowIfNull(item);
        var next = new TD[list.Length + 1];
        Array.Copy(list, next, list.Length);
        next[^1] = item;
        return next;
    }

    public static TD[] Remove<TD>(TD[] list, TD item) where TD : Delegate
    {
        int index = -1;
        for (int i = list.Length - 1; i >= 0; i--)
            if (Equals(list[i], item)) { index = i; break; }
        if (index < 0) return list;
        // The last one gone: the shared empty array, so a listener taken off in play makes nothing.
        if (list.Length == 1) return Array.Empty<TD>();
        var next = new TD[list.Length - 1];
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        return next;
    }
}
