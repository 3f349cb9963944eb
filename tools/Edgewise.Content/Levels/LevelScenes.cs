using System.Text.Json.Nodes;
using Edgewise.Content.Models;
using static Edgewise.Content.Models.ContentJson;

namespace Edgewise.Content.Levels;

/// <summary>
/// Writes the build list and, per level of <see cref="LevelTable"/>, its scene and its obstacle sets. A scene stands on
/// the shared base (<see cref="BasePath"/>: the interface, the knife's carrier, the camera rig, the controllers) and
/// holds only its own: the track's nodes, the fog, the obstacle sets under the slicing controller, the traps.
/// </summary>
public static class LevelScenes
{
    public const string BasePath = "templates/level.scene.json";
    public const string LoaderPath = "scenes/loader.scene.json";

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        var scenes = new List<string> { LoaderPath };
        foreach (var level in LevelTable.All)
        {
            yield return Write(contentRoot, level.ObstaclesPath, SetsJson(level));
            yield return Write(contentRoot, level.ScenePath, SceneJson(level));
            scenes.Add(level.ScenePath);
        }
        // One line, as it has always been written: the build list is read by people more than by tools.
        var build = Path.Combine(contentRoot, "build.json");
        File.WriteAllText(build, "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }\n");
        yield return build;
    }

    public static JsonObject SceneJson(LevelDesign level)
    {
        var nodes = new JsonArray();
        foreach (var n in level.Nodes) nodes.Add(new JsonObject { ["position"] = V(n.position), ["direction"] = V(n.direction) });
        var setRefs = new JsonObject();
        for (int i = 0; i < level.Sets.Length; i++) setRefs[$"Set{i + 1}:SplineObject.spline"] = Ref("Track", "Spline");
        var objects = new JsonArray(new JsonObject { ["template"] = level.TrapsPath, ["name"] = "Traps" });
        var overrides = new JsonObject
        {
            ["Track:Spline.nodes"] = nodes,
            ["Fog:SceneFog.fogAdditionalValue"] = new JsonArray(level.Fog.X, level.Fog.Y),
        };
        foreach (var hidden in level.Hidden ?? Array.Empty<string>()) overrides[hidden + ":active"] = false;
        var children = new JsonObject
        {
            ["Slicing"] = new JsonArray(new JsonObject { ["template"] = level.ObstaclesPath, ["name"] = "Obstacles", ["overrides"] = setRefs }),
        };
        foreach (var (parent, obj) in level.Additions ?? Array.Empty<(string, JsonObject)>())
        {
            if (children[parent] is not JsonArray list) children[parent] = list = new JsonArray();
            list.Add(obj.DeepClone());
        }
        return new JsonObject
        {
            ["base"] = BasePath,
            ["overrides"] = overrides,
            ["children"] = children,
            ["objects"] = objects,
        };
    }

    private static JsonObject SetsJson(LevelDesign level)
    {
        var children = new JsonArray();
        for (int i = 0; i < level.Sets.Length; i++)
        {
            var set = level.Sets[i];
            var slots = new JsonArray();
            foreach (var s in set.Slots) slots.Add(s);
            children.Add(new JsonObject
            {
                ["name"] = $"Set{i + 1}",
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "SplineObject", ["position"] = set.At },
                    new JsonObject
                    {
                        ["type"] = "ObstacleSetHandler",
                        ["list"] = slots,
                        ["obstaclesSettings"] = Asset(ObstacleContent.CatalogPath),
                        ["distanceBetweenObstacles"] = set.Gap,
                    }),
            });
        }
        return new JsonObject { ["name"] = "Obstacles", ["children"] = children };
    }
}
