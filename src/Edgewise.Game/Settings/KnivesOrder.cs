using Edgewise.Engine.Content;

namespace Edgewise.Game.Settings;

/// <summary>The knife catalogue: every tier in order, entry 0 being the knife a new player starts with.</summary>
public sealed class KnivesOrder : IContentLoaded
{
    /// <summary>When on, a tier above the first is reachable only from its unlock level on.</summary>
    public bool haveMaxLevel;

    public KnifeParameter[] data = Array.Empty<KnifeParameter>();

    // The tier doubles as the index and the unlock levels as the order of the knife card: a catalogue that
    // breaks either would show the wrong knife far from where the mistake was made.
    void IContentLoaded.OnContentLoaded()
    {
        if (data.Length == 0) throw new ContentProblem("data needs at least one knife");
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i] == null) throw new ContentProblem($"data[{i}] is empty");
            if (data[i].tier != i) throw new ContentProblem($"data[{i}].tier is {data[i].tier}; a knife's tier must equal its place in data");
            if (i > 0 && data[i].unlockLevel < data[i - 1].unlockLevel)
                throw new ContentProblem($"data[{i}].unlockLevel {data[i].unlockLevel} is below the one before it ({data[i - 1].unlockLevel})");
        }
    }
}
