namespace Edgewise.Game.Progress;

/// <summary>
/// What the level needs of a label that shows a number: set it at once, or let it count to the new value.
/// The interface's counting label implements it; content names that component in the level's fields.
/// </summary>
public interface ICountingLabel
{
    void SetValue(float newValue, bool hardset);
}
