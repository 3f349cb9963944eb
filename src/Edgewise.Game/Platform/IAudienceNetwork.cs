namespace Edgewise.Game.Platform;

/// <summary>The audience ad network.</summary>
public interface IAudienceNetwork
{
    void Initialize();
}
