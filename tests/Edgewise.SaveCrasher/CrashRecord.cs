using Edgewise.Game.Progress;

namespace Edgewise.SaveCrasher;

/// <summary>
/// The records the crasher stores: every field is derived from one serial number, so a file that holds a
/// mix of two records, or half of one, is caught by <see cref="SerialOf"/>.
/// </summary>
public static class CrashRecord
{
    public static JsonGeneralData For(int serial)
    {
        var record = default(JsonGeneralData).Init();
        record.currentLevel = serial;
        record.currency = serial * 7 + 3;
        record.slicerLevel = serial % 50 + 1;
        record.currentKnifeTier = serial % 9;
        record.purchasedKnives = serial % 13;
        for (int i = 0; i < record.inventory.Length; i++) record.inventory[i] = (serial + i) % 11 - 1;
        record.vibration = serial % 2 == 0;
        record.secondOpenMerge = serial % 3 == 0;
        record.firstCrossFinishLine = serial % 5 == 0;
        return record;
    }

    /// <summary>The serial number of a whole record, or -1 when the fields do not belong to one record.</summary>
    public static int SerialOf(JsonGeneralData record) => record.SameAs(For(record.currentLevel)) ? record.currentLevel : -1;
}
