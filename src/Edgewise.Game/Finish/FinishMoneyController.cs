using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Splines;
using Edgewise.Game.Track;

namespace Edgewise.Game.Finish;

/// <summary>
/// Builds the money zone past the finish line: lengthens the track by a straight finish extension and lays
/// the money blocks on it. Its distances belong to the type: the level's builder writes them, and they keep
/// their values across level loads until the next builder writes them again.
/// </summary>
public sealed class FinishMoneyController : Component, IContentLoaded
{
    /// <summary>Money blocks in the zone.</summary>
#pragma warning disable IDE1006 // the game's design names this constant
    public const int finishMoneyNumber = 50;
#pragma warning restore IDE1006

    /// <summary>Blocks in a row that share one template.</summary>
    public const int BlocksPerTemplate = 10;

    /// <summary>Track distance of the finish line (the authored track's length).</summary>
    public static float finishLinePosition;

    /// <summary>Track distance of the first money block.</summary>
    public static float finishMoneyStartPosition;

    /// <summary>End of the money zone, one spacing past the last block.</summary>
    public static float finishMoneyEndPosition;

    /// <summary>From the first to the last block: one spacing less than the zone.</summary>
    public static float finishMoneyLength;

    /// <summary>Block templates, each carrying a SplineObject; ten blocks in a row share one.</summary>
    public Template[] moneyBlocks = Array.Empty<Template>();

    /// <summary>Length of the straight finish extension, world units.</summary>
    public float finishBlockLength;

    /// <summary>From the finish line to the first block, world units.</summary>
    public float startMoneyOffset;

    /// <summary>Spacing between consecutive blocks, world units.</summary>
    public float distanceBetweenMoney;

    [StaticReset]
    private static void ResetStatics()
    {
        finishLinePosition = 0f;
        finishMoneyStartPosition = 0f;
        finishMoneyEndPosition = 0f;
        finishMoneyLength = 0f;
    }

    void IContentLoaded.OnContentLoaded()
    {
        int needed = (finishMoneyNumber + BlocksPerTemplate - 1) / BlocksPerTemplate;
        if (moneyBlocks.Length < needed)
            throw new ContentProblem($"moneyBlocks has {moneyBlocks.Length} templates; the zone needs {needed}, one per {BlocksPerTemplate} blocks");
    }

    /// <summary>Lays out the zone, lengthens the track and creates the blocks. Bound in content, once per level.</summary>
    public void FinishTrackGenerator()
    {
        var track = SplineHandler.instance ?? throw LevelSingletons.Missing(this, nameof(SplineHandler));
        VariableCalculate(track);
        var spline = track.spline;
        var last = spline.LastNode;
        var dir = last.Heading;
        var end = last.position + dir * finishBlockLength;
        spline.AddNode(end, end + dir);
        FinishMoneyGenerator(spline);
    }

    private void VariableCalculate(SplineHandler track)
    {
        finishLinePosition = track.splineLength;
        finishMoneyStartPosition = finishLinePosition + startMoneyOffset;
        finishMoneyEndPosition = finishMoneyStartPosition + distanceBetweenMoney * finishMoneyNumber;
        finishMoneyLength = distanceBetweenMoney * (finishMoneyNumber - 1);
    }

    private void FinishMoneyGenerator(Spline spline)
    {
        for (int i = 0; i < finishMoneyNumber; i++)
        {
            var block = moneyBlocks[i / BlocksPerTemplate].Instantiate(Transform);
            var place = block.GetComponent<SplineObject>()
                ?? throw new InvalidOperationException($"FinishMoneyController on \"{Transform.Path}\": the block template {moneyBlocks[i / BlocksPerTemplate]} has no SplineObject");
            place.spline = spline;
            place.SetPositionByFullDistance(finishMoneyStartPosition + distanceBetweenMoney * i);
        }
    }
}
