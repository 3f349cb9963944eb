/*
 * Starts the attribution service and waits for it; unlike in the analytics start-up, exceptions
 * pass on to whoever steps the routine.
 */
using Edgewise.Engine.Routines;

namespace Edgewise.Game.Sdk;

/// <summary>Starts the install-attribution service.</summary>
public sealed class AttributionInitializer
{
    public IEnumerator<Wait?> Initilize(string uuid)
    {
        var service = AdMediationInitializer.Services.Attribution ?? throw new InvalidOperationException("no attribution service on this platform");
        var start = service.Start(uuid);
        yield return SdkStep.For(start);
        // Called only to rethrow the exception of a failed start.
        start.GetAwaiter().GetResult();
    }
}
