using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Track;

namespace Edgewise.Game.Run;

/// <summary>
/// Something the knife cuts through: it owns a stretch of track distances, and while the knife is inside it
/// the cut progresses from 0 to 1 and its toughness holds the knife back. Its place comes from the
/// <see cref="SplineObject"/> beside it; what the player sees comes from the <see cref="SliceVisualiser"/>.
/// </summary>
public sealed class SlicedObject : Component, IContentLoaded, ISliceable
{
    /// <summary>Where the cut begins, relative to the object's own track distance (usually negative).</summary>
    public float sliceStartOffset;

    /// <summary>Where the cut ends, relative to the object's own track distance.</summary>
    public float sliceEndOffset;

    /// <summary>How strongly the object holds the knife back, 0 to 100; obstacle sets overwrite it.</summary>
    public float toughness;

    /// <summary>Raised once, when the object has been cut through.</summary>
    public GameEvent OnEndSlice = new();

#pragma warning disable IDE1006 // the names every part of the game reads these by; only this class writes them
    public SplineObject splineObject { get; private set; } = null!;

    /// <summary>Absolute track distance where the cut begins, from the object's place when it starts.</summary>
    public float sliceStart { get; private set; }

    /// <summary>Absolute track distance where the cut is complete.</summary>
    public float sliceEnd { get; private set; }

    /// <summary>The cut has reached exactly 1; the object is never visited again.</summary>
    public bool isSliced { get; private set; }

    public float slicingProgress { get; private set; }

    public SliceVisualiser sliceVisualiser { get; private set; } = null!;

    /// <summary>
    /// The sound of this object's cut ending, named after its material's cutting effect
    /// ("templates/effects/juice.template.json" sounds "cut-juice"); empty for objects whose effect is not a material's.
    /// </summary>
    public string cutSound { get; private set; } = "";
#pragma warning restore IDE1006

    private const string EffectFolder = "templates/effects/";
    private const string TemplateSuffix = ".template.json";

    /// <summary>The cut sound for a cutting effect's template path; empty when the effect is not a material's.</summary>
    public static string CutSoundOf(string? effectPath)
    {
        if (effectPath == null || !effectPath.StartsWith(EffectFolder, StringComparison.Ordinal) || !effectPath.EndsWith(TemplateSuffix, StringComparison.Ordinal)) return "";
        return "cut-" + effectPath[EffectFolder.Length..^TemplateSuffix.Length];
    }

    /// <summary>The length of the cut, independent of where the object stands.</summary>
    public float GetCutLength() => sliceEndOffset - sliceStartOffset;

    float ISliceable.Toughness
    {
        get => toughness;
        set => toughness = value;
    }

    SplineObject ISliceable.Place => splineObject;

    /// <summary>A sliceable object without its place, its visuals or its cutting effect is a broken template, caught as it loads.</summary>
    public void OnContentLoaded()
    {
        if (SceneObject.GetComponent<SplineObject>() == null) throw new ContentProblem("SlicedObject needs a SplineObject on its object");
        var visualiser = SceneObject.GetComponent<SliceVisualiser>() ?? throw new ContentProblem("SlicedObject needs a SliceVisualiser on its object");
        if (visualiser.particles == null) throw new ContentProblem("SliceVisualiser.particles is not set: the object needs its cutting effect template");
    }

    protected override void Awake()
    {
        splineObject = GetComponent<SplineObject>() ?? throw new InvalidOperationException($"SlicedObject on \"{Transform.Path}\" needs a SplineObject on its object");
        sliceVisualiser = GetComponent<SliceVisualiser>() ?? throw new InvalidOperationException($"SlicedObject on \"{Transform.Path}\" needs a SliceVisualiser on its object");
        cutSound = CutSoundOf(sliceVisualiser.particles?.Path);
    }

    protected override void Start()
    {
        float at = splineObject.GetPositionDistance();
        sliceStart = at + sliceStartOffset;
        sliceEnd = at + sliceEndOffset;
    }

    /// <summary>Sets the cut progress, clamped to 0..1, and shows it. Called only by the slicing controller.</summary>
    public void SetSlicingValue(float value, Slicer slicer)
    {
        float v = Math.Clamp(value, 0f, 1f);
        slicingProgress = v;
        sliceVisualiser.SetSliceValue(v, slicer);
        isSliced = slicingProgress == 1f;
    }
}
