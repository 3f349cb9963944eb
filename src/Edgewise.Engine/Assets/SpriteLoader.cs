/*
 * Claims .png paths wanted as a Sprite and builds each through Sprite.FromFile, which reads the
 * header only.
 */
using Edgewise.Engine.Content;

namespace Edgewise.Engine.Assets;

/// <summary>Makes <see cref="Sprite"/> assets from .png files under content/.</summary>
internal sealed class SpriteLoader : IAssetLoader
{
    public IReadOnlyCollection<string> ExtraKeys => Array.Empty<string>();

    /// <summary>
    /// A Sprite fits an object field too, so object is ruled out explicitly.
    /// </summary>
    public bool CanLoad(Type type, string path) =>
        type.IsAssignableFrom(typeof(Sprite)) && type != typeof(object) && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public string CacheKey(AssetRequest request) => "";

    public object Load(AssetRequest request) => Sprite.FromFile(request.Path, request.FullPath);
}
