using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Finish;

/// <summary>
/// The money zone past the finish line. Its distances belong to the type: the level's builder writes them,
/// and they keep their values across level loads until the next builder writes them again.
/// </summary>
public sealed class FinishMoneyController : Component
{
    /// <summary>Money blocks in the zone.</summary>
#pragma warning disable IDE1006 // the game's design names this constant
    public const int finishMoneyNumber = 50;
#pragma warning restore IDE1006

    /// <summary>Track distance of the finish line (the authored track's length).</summary>
    public static float finishLinePosition;

    /// <summary>Track distance of the first money block.</summary>
    public static float finishMoneyStartPosition;

    /// <summary>End of the money zone, one spacing past the last block.</summary>
    public static float finishMoneyEndPosition;

    /// <summary>From the first to the last block: one spacing less than the zone.</summary>
    public static float finishMoneyLength;

    [StaticReset]
    private static void ResetStatics()
    {
        finishLinePosition = 0f;
        finishMoneyStartPosition = 0f;
        finishMoneyEndPosition = 0f;
        finishMoneyLength = 0f;
    }
}
