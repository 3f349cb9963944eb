using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;

namespace Edgewise.Game.Obstacles;

/// <summary>
/// A place on the track with a row of slots that name only kinds of obstacle. When the level starts it
/// draws one obstacle per kind from the catalogue, lays the row out centred on itself and goes away.
/// </summary>
public sealed class ObstacleSetHandler : Component, IContentLoaded
{
    /// <summary>The slots, in track order.</summary>
    public ObstacleType[] list = Array.Empty<ObstacleType>();

    public ObstaclesSettings obstaclesSettings = null!;

    /// <summary>Gap between one obstacle's cut range and the next, track units.</summary>
    public float distanceBetweenObstacles;

    public SplineObject splineObject = null!;

    /// <summary>The obstacle drawn for each kind in <see cref="list"/>; null when none was allowed.</summary>
    public Dictionary<ObstacleType, Obstacle?> usedType = new();

    // One made object per slot (null for an empty slot), kept between making and placing.
    private ISliceable?[] _made = Array.Empty<ISliceable?>();

    public void OnContentLoaded()
    {
        if (obstaclesSettings == null) throw new ContentProblem("ObstacleSetHandler.obstaclesSettings is not set");
        if (SceneObject.GetComponent<SplineObject>() == null) throw new ContentProblem("ObstacleSetHandler needs a SplineObject on its object");
        SliceableTemplates.Check(obstaclesSettings);
    }

    protected override void Awake()
    {
        splineObject = GetComponent<SplineObject>() ?? throw new InvalidOperationException($"ObstacleSetHandler on \"{Transform.Path}\" needs a SplineObject on its object");
    }

    /// <summary>
    /// Draws from the level's generator <paramref name="random"/>, makes and lays out the set's obstacles, then
    /// removes the set itself at the end of the frame.
    /// </summary>
    public void Unpack(KnuthRandom random)
    {
        FillUsedType(random);
        Generate();
        SceneObject.Destroy(SceneObject);
    }

    private void FillUsedType(KnuthRandom random)
    {
        int level = SaveLoadManager.Current.currentLevel;
        usedType = new Dictionary<ObstacleType, Obstacle?>();
        for (int i = 0; i < list.Length; i++)
        {
            var kind = list[i];
            if (!usedType.ContainsKey(kind)) usedType[kind] = obstaclesSettings.GetObstacles(kind, level, random);
        }
    }

    private void Generate()
    {
        int n = list.Length;
        var parent = Transform.Parent;
        _made = new ISliceable?[n];
        float total = distanceBetweenObstacles * (n - 1);
        for (int i = 0; i < n; i++)
        {
            if (usedType[list[i]] is not { } obstacle) continue;
            var copy = obstacle.pref.Instantiate(parent);
            var sliced = copy.GetComponent<ISliceable>()
                ?? throw new InvalidOperationException($"obstacle template \"{obstacle.pref.Path}\" has no SlicedObject");
            sliced.Toughness = obstacle.toughnes;
            sliced.Place.spline = splineObject.spline;
            _made[i] = sliced;
            total += sliced.GetCutLength();
        }

        float centre = splineObject.GetPositionDistance();
        float cursor = 0f;
        for (int i = 0; i < n; i++)
        {
            if (_made[i] is not { } sliced) continue;
            float length = sliced.GetCutLength();
            sliced.Place.SetPositionByDistance(cursor + centre - total / 2f + length / 2f);
            cursor += distanceBetweenObstacles + length;
        }
        _made = Array.Empty<ISliceable?>();
    }
}
