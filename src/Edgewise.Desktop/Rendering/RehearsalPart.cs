namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Parts of a frame's drawing, so an unseen draw of a scene that waits behind a held picture can be spread over
/// several held frames, each doing the first-draw work of one part.
/// </summary>
[Flags]
public enum RehearsalPart
{
    None = 0,
    /// <summary>The solid meshes: their instance batches and the rasteriser's first use of their state.</summary>
    Opaque = 1,
    /// <summary>The skinned meshes: their shared buffers, put together and uploaded.</summary>
    Skinned = 2,
    /// <summary>Shadows, fading meshes, trails, particles, world sprites.</summary>
    Effects = 4,
    /// <summary>The interface.</summary>
    Interface = 8,
    /// <summary>The 3D labels' pictures, drawn ahead of a frame's first draw into the window.</summary>
    Labels = 16,
    /// <summary>
    /// The skinned meshes' shared buffers put together and uploaded, not drawn: the first of these in a run is
    /// dear, so an unseen draw does it a step ahead of <see cref="Skinned"/>, which then finds them ready.
    /// </summary>
    SkinnedBuffers = 32,
    All = Opaque | Skinned | Effects | Interface | Labels,
}
