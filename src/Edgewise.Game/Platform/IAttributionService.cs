namespace Edgewise.Game.Platform;

/// <summary>The install-attribution service.</summary>
public interface IAttributionService
{
    Task Start(string userId);
}
