using System.Globalization;

namespace Edgewise.Game.Ui;

public sealed partial class SmoothText
{
    /// <summary>Shortens big numbers to three significant digits and a k, M or G: 1234 shows as "1.23k".</summary>
    public static class NumberConverter
    {
        /// <summary>The suffix by thousands: none, k, M, G.</summary>
#pragma warning disable IDE1006 // the game's design names this constant
        public const string prefixes = " kMG";
#pragma warning restore IDE1006

        private static readonly float[] Powers = { 1f, 10f, 100f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f };

        /// <summary>Makes the table now: a label that first counts past 999 in play would make it then.</summary>
        internal static int Warm() => Powers.Length;

        /// <summary>
        /// Up to three characters the number is shown whole (rounded, halves to even); beyond, its first three
        /// digits are kept (truncated, never rounded) and the point moves by thousands. A point is the decimal
        /// separator whatever the machine's language.
        /// </summary>
        public static string Convert(float number)
        {
            int length = Length(number);
            if (length <= 3) return Whole(number);
            float v = Leading(number, length) / Powers[2 - (length - 1) % 3];
            return v.ToString(CultureInfo.InvariantCulture) + prefixes[(length - 1) / 3];
        }

        /// <summary>Writes what <see cref="Convert"/> gives into <paramref name="into"/> without making a string; returns its length.</summary>
        internal static int Write(float number, Span<char> into)
        {
            int length = Length(number);
            if (length <= 3) return WriteWhole(number, into);
            float v = Leading(number, length) / Powers[2 - (length - 1) % 3];
            if (!v.TryFormat(into, out int written, default, CultureInfo.InvariantCulture))
                throw new ArgumentException("no room for the number", nameof(into));
            into[written] = prefixes[(length - 1) / 3];
            return written + 1;
        }

        /// <summary>
        /// A number that is equal for two inputs exactly when <see cref="Convert"/> gives the same text for them,
        /// so a label can tell that its text would not change without building it.
        /// </summary>
        internal static long TextKey(float number)
        {
            int length = Length(number);
            if (length <= 3) return RoundHalfEven(number);
            return length * 10_000L + Leading(number, length);
        }

        /// <summary>Characters of the truncated number's decimal text, a minus sign included.</summary>
        internal static int Length(float number)
        {
            int whole = (int)number;
            int length = whole < 0 ? 2 : 1;
            // Count digits without building the text; a long keeps -2147483648 in range.
            for (long rest = Math.Abs((long)whole); rest >= 10; rest /= 10) length++;
            return length;
        }

        // The first three digits, in single precision as the shortened form is defined.
        private static int Leading(float number, int length) => (int)(number / Powers[length - 3]);
    }

    /// <summary>The nearest whole number, halves to the even neighbour: 2.5 gives 2, 3.5 gives 4.</summary>
    internal static long RoundHalfEven(float value) => (long)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>A value as a plain decimal whole number.</summary>
    internal static string Whole(float value) => RoundHalfEven(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes what <see cref="Whole"/> gives into <paramref name="into"/> without making a string; returns its length.</summary>
    internal static int WriteWhole(float value, Span<char> into)
    {
        if (!RoundHalfEven(value).TryFormat(into, out int written, default, CultureInfo.InvariantCulture))
            throw new ArgumentException("no room for the number", nameof(into));
        return written;
    }
}
