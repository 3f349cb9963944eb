namespace Edgewise.Game.Sdk;

/// <summary>
/// Analytics parameters are objects, so every number sent would be boxed anew at the end of a level, which is in
/// play. The usual values (whole seconds up to an hour, frame rates in tenths up to 300) are boxed once, when the
/// SDK's integration object wakes; anything outside those is boxed as before. The boxes are never written to.
/// </summary>
internal static class BoxedNumbers
{
    private const int MaxSeconds = 3600;
    private const int MaxTenths = 3000;

    private static readonly object[] Ints = MakeInts();
    private static readonly object[] Tenths = MakeTenths();

    /// <summary>Touches the tables, so they are made at load rather than at the first event.</summary>
    public static int Warm() => Ints.Length + Tenths.Length;

    public static object Of(int value) => value >= 0 && value <= MaxSeconds ? Ints[value] : value;

    /// <summary>The box for <paramref name="value"/>: a kept one only when it holds exactly the same float.</summary>
    public static object Of(float value)
    {
        float scaled = value * 10f;
        if (scaled >= 0f && scaled <= MaxTenths)
        {
            var kept = Tenths[(int)MathF.Round(scaled)];
            if (BitConverter.SingleToInt32Bits((float)kept) == BitConverter.SingleToInt32Bits(value)) return kept;
        }
        return value;
    }

    private static object[] MakeInts()
    {
        var boxes = new object[MaxSeconds + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i;
        return boxes;
    }

    private static object[] MakeTenths()
    {
        var boxes = new object[MaxTenths + 1];
        // The same arithmetic as rounding to one decimal, so a rounded rate finds its box.
        for (int i = 0; i < boxes.Length; i++) boxes[i] = (float)Math.Round(i / 10.0, 1, MidpointRounding.ToEven);
        return boxes;
    }
}
