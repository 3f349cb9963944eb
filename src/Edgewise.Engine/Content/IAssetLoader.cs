using System.Text.Json;

namespace Edgewise.Engine.Content;

/// <summary>Turns a file under content/ into an asset of some type (template, settings record, mesh, sprite).</summary>
public interface IAssetLoader
{
    /// <summary>True when this loader makes assets of <paramref name="type"/> from files like <paramref name="path"/>.</summary>
    bool CanLoad(Type type, string path);

    /// <summary>
    /// Loads the asset. <see cref="AssetRequest.Reference"/> is the whole reference object, so a loader may read extra
    /// keys (a model's "node"). Throw <see cref="ContentProblem"/> or <see cref="ContentException"/> when it does not fit.
    /// </summary>
    object Load(AssetRequest request);

    /// <summary>The reference keys besides "asset" that this loader understands.</summary>
    IReadOnlyCollection<string> ExtraKeys { get; }

    /// <summary>The cache key part taken from the extra keys; assets with equal keys are one shared instance.</summary>
    string CacheKey(AssetRequest request);
}

/// <summary>One asset asked for by content or code.</summary>
public readonly record struct AssetRequest(string Path, string FullPath, Type Type, JsonElement Reference, ContentLoader Loader);
