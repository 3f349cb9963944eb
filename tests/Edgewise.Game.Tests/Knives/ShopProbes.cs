using Edgewise.Engine.Scenes;
using Edgewise.Game.Knives;

namespace Edgewise.Game.Tests.Knives;

/// <summary>Stands in for the knife runner in the shop fixture: records which knife it was told to show.</summary>
public sealed class KnifeHolderProbe : Component, IKnifeHolder
{
    public List<int> Shown { get; } = new();

    public void SetKnife(int index) => Shown.Add(index);
}

/// <summary>Counts the inventory's end-of-merge events, as the tutorial's merge step would hear them.</summary>
public sealed class MergeCounter : Component
{
    public int Merges { get; private set; }

    public void Count() => Merges++;
}
