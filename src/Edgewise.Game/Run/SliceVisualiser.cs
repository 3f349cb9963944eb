using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Run;

/// <summary>
/// What the player sees of a cut: the whole mesh opens up through its blend shapes while the knife is in
/// it, then hides, and the pieces appear and fly apart with a spin. The first touch leaves a stain.
/// </summary>
public sealed class SliceVisualiser : Component
{
    /// <summary>Lifted off the deck so the stain never fights the track for the same depth.</summary>
    public const float BlotchLift = 0.01f;

    /// <summary>The pieces shown when the object is cut through; inactive until then.</summary>
    public SlicePart[] sliceParts = Array.Empty<SlicePart>();

    /// <summary>The whole object, whose blend shapes open the cut one after another.</summary>
    public SkinnedMeshRenderer meshRenderer = null!;

    /// <summary>The cutting effect of this object; the slicing controller keeps one live copy per template.</summary>
    public Template particles = null!;

    public float explosionForce;

    /// <summary>How far above the object's origin, along its up, the push that throws the pieces comes from.</summary>
    public float explosionHeight;

    // Random rotation: spin added to each piece, drawn per axis between x (min) and y (max).
    public Vector2 xRotation;
    public Vector2 yRotation;
    public Vector2 zRotation;

    // Blotch
    public Template? blotchPref;
    public Vector3 blotchOffset;
    public Color blotchColor = Color.White;
    public float blotchScale = 1f;

    public bool wasMadeBlotch;

    /// <summary>Blend shapes of the whole mesh, counted when the component wakes.</summary>
    public int blendShapeNumber;

    // The stain is made with the object, hidden, so the first touch only has to show it.
    private Blotch? _blotch;

    // The pieces a prewarm switched on, so switching back off leaves pieces shown by the content alone.
    private ulong _warmed;

    protected override void Awake()
    {
        blendShapeNumber = meshRenderer != null && meshRenderer.SharedMesh != null ? meshRenderer.SharedMesh.BlendShapes.Count : 0;
        if (blotchPref != null && !wasMadeBlotch)
        {
            var stain = blotchPref.Instantiate(Transform.Parent);
            _blotch = stain.GetComponent<Blotch>() ?? throw new InvalidOperationException($"stain template \"{blotchPref.Path}\" of \"{Transform.Path}\" has no Blotch");
            stain.SetActive(false);
        }
    }

    /// <summary>
    /// Switches the hidden pieces and the stain on (<paramref name="on"/>) or back off, before the object is
    /// ever cut. The slicing controller does it for the whole level at once while it loads, so bodies,
    /// colliders and renderers wake then and the engine has room for all of them shown together.
    /// </summary>
    public void Prewarm(bool on)
    {
        if (wasMadeBlotch) return;
        for (int i = 0; i < sliceParts.Length; i++)
        {
            var piece = sliceParts[i].part.SceneObject;
            if (on == piece.ActiveSelf) continue;
            if (on) _warmed |= 1UL << Math.Min(i, 63);
            else if ((_warmed & (1UL << Math.Min(i, 63))) == 0) continue;
            piece.SetActive(on);
        }
        if (!on) _warmed = 0;
        _blotch?.SceneObject.SetActive(on);
    }

    /// <summary>Shows the cut at progress <paramref name="value"/> (0..1); the knife is not used.</summary>
    public void SetSliceValue(float value, Slicer slicer)
    {
        if (!wasMadeBlotch && _blotch != null) MakeBlotch(_blotch);

        if (value < 1f)
        {
            int n = blendShapeNumber;
            for (int i = 0; i < n; i++) meshRenderer.SetBlendShapeWeight(i, Math.Clamp(n * value - i, 0f, 1f) * 100f);
            return;
        }

        if (meshRenderer != null) meshRenderer.SceneObject.SetActive(false);
        var centre = Transform.Position;
        var blast = centre + Transform.Up * explosionHeight;
        for (int i = 0; i < sliceParts.Length; i++)
        {
            var body = sliceParts[i].part;
            body.SceneObject.SetActive(true);
            float radius = Vector3.Distance(body.Transform.Position, centre);
            body.AddExplosionForce(explosionForce, blast, radius, 0f, ForceMode.VelocityChange);
            float x = SharedRandom.Range(xRotation.X, xRotation.Y);
            float y = SharedRandom.Range(yRotation.X, yRotation.Y);
            float z = SharedRandom.Range(zRotation.X, zRotation.Y);
            body.angularVelocity += new Vector3(x, y, z);
        }
    }

    private void MakeBlotch(Blotch blotch)
    {
        wasMadeBlotch = true;
        var t = blotch.Transform;
        t.Position = Transform.Position + blotchOffset + new Vector3(0f, BlotchLift, 0f);
        blotch.SceneObject.SetActive(true);
        // Written before the stain's start step, which reads them.
        blotch.color = blotchColor;
        blotch.targetScale = blotchScale * Transform.LocalScale.X;
    }
}
