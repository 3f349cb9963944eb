namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Instance arrays lent to batches only while they are filled in a frame and given back after the draw, so a mesh
/// first seen mid-run (each piece of a cut is a mesh of its own) costs no new arrays, and arrays do not pile up with
/// the meshes. Most meshes show once or twice and a few many times, so arrays come in sizes and a batch that
/// outgrows its arrays moves to the next size up.
/// </summary>
public sealed class InstanceArrayPool
{
    /// <summary>Instances per array, by size class; the largest is the most one instanced draw takes.</summary>
    public static readonly int[] Sizes = { 4, 32, LitShaderSource.MaxInstances };

    /// <summary>Spare arrays of each size kept at a scene's load for what its play brings into view.</summary>
    public static readonly int[] Spares = { 64, 8, 2 };

    private readonly Stack<InstanceArrays>[] _free = { new(), new(), new() };

    /// <summary>Arrays made so far: flat once play has seen its busiest frame.</summary>
    public int Made { get; private set; }

    public int Free(int sizeClass) => _free[sizeClass].Count;

    public InstanceArrays Take(int sizeClass)
    {
        if (_free[sizeClass].TryPop(out var a)) return a;
        Made++;
        return new InstanceArrays(sizeClass);
    }

    /// <summary>True when <paramref name="arrays"/> has a size above it to grow into.</summary>
    public static bool CanGrow(InstanceArrays arrays) => arrays.SizeClass + 1 < Sizes.Length;

    /// <summary>The next size up holding the first <paramref name="count"/> instances; the outgrown arrays come back.</summary>
    public InstanceArrays Grow(InstanceArrays arrays, int count)
    {
        var bigger = Take(arrays.SizeClass + 1);
        arrays.Transforms.AsSpan(0, count).CopyTo(bigger.Transforms);
        arrays.Colors.AsSpan(0, count).CopyTo(bigger.Colors);
        GiveBack(arrays);
        return bigger;
    }

    public void GiveBack(InstanceArrays arrays) => _free[arrays.SizeClass].Push(arrays);

    /// <summary>Tops the spares up; part of a scene's load.</summary>
    public void KeepSpares() => KeepSpares(ReadOnlySpan<int>.Empty);

    /// <summary>
    /// Tops the spares up to at least <paramref name="need"/> of each size (see <see cref="CountNeed"/>), or the usual
    /// spares where that is more; part of a scene's load, so its busiest frame takes arrays and makes none.
    /// </summary>
    public void KeepSpares(ReadOnlySpan<int> need)
    {
        for (int c = 0; c < Sizes.Length; c++)
        {
            int want = Math.Max(Spares[c], c < need.Length ? need[c] : 0);
            while (_free[c].Count < want)
            {
                _free[c].Push(new InstanceArrays(c));
                Made++;
            }
        }
    }

    /// <summary>The size class that holds <paramref name="instances"/> in one draw (the largest for more).</summary>
    public static int ClassFor(int instances)
    {
        for (int c = 0; c < Sizes.Length; c++)
            if (instances <= Sizes[c]) return c;
        return Sizes.Length - 1;
    }

    /// <summary>
    /// Adds to <paramref name="need"/> (one count per size) what one batch of up to <paramref name="instances"/> can
    /// hold at once in a frame: it starts in the smallest size and grows through each size up to its own, and while it
    /// grows it holds the next size before it gives the last back, so one growth in hand needs one more of a size.
    /// </summary>
    public static void CountNeed(int instances, Span<int> need)
    {
        int top = ClassFor(instances);
        for (int c = 0; c <= top; c++) need[c]++;
    }

    /// <summary>Room for the one batch that may be between two sizes at any moment; call once after counting.</summary>
    public static void CountGrowing(Span<int> need)
    {
        for (int c = 1; c < need.Length; c++)
            if (need[c] > 0) need[c]++;
    }
}
