using Edgewise.Engine.Content;

namespace Edgewise.Engine.Models;

/// <summary>Registers the asset loaders of the engine kit (models). The content loader calls it; calling it again does nothing.</summary>
public static class KitAssets
{
    public static void Register() => AssetDatabase.RegisterLoader(new ModelLoader());
}
