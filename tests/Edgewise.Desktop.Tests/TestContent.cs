/*
 * Builds a complete content folder for a window test by copying the checked-in files and then
 * adding a generated model file.
 */
using Edgewise.Authoring.Meshes;
using Edgewise.Authoring.Models;
using Edgewise.Engine.Models;
using Edgewise.Engine.Rendering;

namespace Edgewise.Desktop.Tests;

/// <summary>The window test's content: the checked-in scene files plus models written here by the engine's own glTF writer.</summary>
internal static class TestContent
{
    public static string Prepare(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(DesktopRun.ContentFolder, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root is kept, because scene files name their assets
            // by such paths.
            var target = Path.Combine(folder, Path.GetRelativePath(DesktopRun.ContentFolder, file));
            // File.Copy does not create missing folders, so the target's folder must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var model = new Model("Shapes");
        model.AddRoot(new ModelNode("Cube", MeshShapes.Cube(1f)));
        model.AddRoot(new ModelNode("Sphere", MeshShapes.Sphere(0.5f, 24, 16, withSquash: true)));
        Directory.CreateDirectory(Path.Combine(folder, "models"));
        GlbWriter.Write(model, Path.Combine(folder, "models", "shapes.glb"));
        // The same folder is returned so that a caller can pass it straight on as the content
        // argument.
        return folder;
    }
}
