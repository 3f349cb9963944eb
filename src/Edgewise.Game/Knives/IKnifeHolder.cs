namespace Edgewise.Game.Knives;

/// <summary>
/// What carries the knife on the track, as the shop sees it: it is told which catalogue knife to show.
/// The knife runner implements it, so the shop needs nothing from the run itself.
/// </summary>
public interface IKnifeHolder
{
    /// <summary>Puts catalogue knife <paramref name="index"/> on the track.</summary>
    void SetKnife(int index);
}
