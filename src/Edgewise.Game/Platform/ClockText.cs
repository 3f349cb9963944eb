namespace Edgewise.Game.Platform;

/// <summary>
/// A moment as UTF-8 text without making a string: "yyyy-MM-dd?HH:mm:ss.fff" with the given separator between the
/// date and the time, the same characters DateTime's custom format gives (milliseconds cut, not rounded). For the
/// log and analytics lines written in play.
/// </summary>
public static class ClockText
{
    /// <summary>Bytes <see cref="Write"/> fills.</summary>
    public const int Length = 23;

    public static void Write(DateTime moment, byte separator, Span<byte> into)
    {
        Digits(into[..4], moment.Year);
        into[4] = (byte)'-';
        Digits(into.Slice(5, 2), moment.Month);
        into[7] = (byte)'-';
        Digits(into.Slice(8, 2), moment.Day);
        into[10] = separator;
        Digits(into.Slice(11, 2), moment.Hour);
        into[13] = (byte)':';
        Digits(into.Slice(14, 2), moment.Minute);
        into[16] = (byte)':';
        Digits(into.Slice(17, 2), moment.Second);
        into[19] = (byte)'.';
        Digits(into.Slice(20, 3), moment.Millisecond);
    }

    private static void Digits(Span<byte> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (byte)('0' + value % 10);
            value /= 10;
        }
    }
}
