using Edgewise.Engine.Content;
using Edgewise.Engine.Services;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Obstacles;

/// <summary>
/// Looks inside the catalogue's templates while the level loads, so a template that could never be cut
/// (no sliceable object, no place on the track, no visuals or cutting effect) stops the load, not the run.
/// </summary>
public static class SliceableTemplates
{
    // Catalogues already looked into: every set of a level names the same one, and building each template
    // once per set would slow the load for nothing. Kept here so the catalogue itself stays untouched.
    private static readonly HashSet<ObstaclesSettings> Checked = new(ReferenceEqualityComparer.Instance);

    [StaticReset]
    private static void ResetStatics() => Checked.Clear();

    public static void Check(ObstaclesSettings settings)
    {
        if (Checked.Contains(settings)) return;
        for (int i = 0; i < settings.obstacles.Count; i++)
        {
            var template = settings.obstacles[i].pref;
            // Building the tree runs the sliceable object's own checks, which name the template's file.
            var root = template.BuildDetached();
            if (root.GetComponent<ISliceable>() == null)
                throw new ContentProblem($"obstacles[{i}].pref \"{template.Path}\" has no SlicedObject on its root");
        }
        Checked.Add(settings);
    }
}
