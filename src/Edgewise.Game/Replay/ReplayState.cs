using Edgewise.Game.Obstacles;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;

namespace Edgewise.Game.Replay;

/// <summary>
/// The parts of the game a replay checks after every physics step: the saved record (as a hash of every field),
/// the knife's distance along the track, the objects cut, the fever gauge, the coins, whether the pointer is held,
/// and how many disappearing walls have vanished (the knife meets them, so when they go matters to the run).
/// </summary>
public readonly record struct ReplayState(uint Record, float Distance, int ObjectsCut, float Fever, int Coins, bool Hold, int Vanished)
{
    /// <summary>Reads the running game; allocates nothing, as it runs every physics step.</summary>
    public static ReplayState Capture(bool hold)
    {
        // The record itself, not the store's copy: the copy clones the inventory.
        var data = SaveLoadManager.GeneralData.data;
        var slicing = SliceController.instance;
        float distance = slicing != null && !slicing.IsDestroyed && slicing.slicer != null ? slicing.slicer.mover.distancePosition : 0f;
        var fever = FeverController.instance;
        float gauge = fever != null && !fever.IsDestroyed ? fever.feverValue : 0f;
        return new ReplayState(HashRecord(in data), distance, SliceController.objectsCut, gauge, data.currency, hold, DisappearingObject.objectsVanished);
    }

    /// <summary>FNV-1a over every field of the record in its saved order, the inventory entry by entry.</summary>
    public static uint HashRecord(in JsonGeneralData d)
    {
        uint h = 2166136261;
        h = Mix(h, d.currentLevel);
        h = Mix(h, d.currency);
        h = Mix(h, d.slicerLevel);
        h = Mix(h, d.currentKnifeTier);
        h = Mix(h, d.purchasedKnives);
        if (d.inventory != null)
        {
            h = Mix(h, d.inventory.Length);
            for (int i = 0; i < d.inventory.Length; i++) h = Mix(h, d.inventory[i]);
        }
        else h = Mix(h, -1);
        h = Mix(h, d.vibration ? 1 : 0);
        h = Mix(h, d.secondOpenMerge ? 1 : 0);
        h = Mix(h, d.firstCrossFinishLine ? 1 : 0);
        return h;
    }

    private static uint Mix(uint h, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (uint)(value >> (i * 8)) & 0xFF;
            h *= 16777619;
        }
        return h;
    }

    /// <summary>The name of the first part that differs from <paramref name="other"/>, or null when none does.</summary>
    public string? FirstDifference(in ReplayState other)
    {
        if (Hold != other.Hold) return "hold";
        if (Record != other.Record) return "saved record";
        if (BitConverter.SingleToInt32Bits(Distance) != BitConverter.SingleToInt32Bits(other.Distance)) return "knife distance";
        if (ObjectsCut != other.ObjectsCut) return "objects cut";
        if (Vanished != other.Vanished) return "walls vanished";
        if (BitConverter.SingleToInt32Bits(Fever) != BitConverter.SingleToInt32Bits(other.Fever)) return "fever gauge";
        if (Coins != other.Coins) return "coins";
        return null;
    }

    /// <summary>The value of part <paramref name="part"/> as text, for a mismatch line.</summary>
    public string Describe(string part) => part switch
    {
        "hold" => Hold ? "held" : "not held",
        "saved record" => "hash " + Record.ToString("x8"),
        "knife distance" => Distance.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        "objects cut" => ObjectsCut.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "walls vanished" => Vanished.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "fever gauge" => Fever.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        "coins" => Coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "?",
    };
}
