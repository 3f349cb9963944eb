using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// The eye of the 3D pass, at its object's position looking along its forward (+Z). Perspective with a
/// vertical field of view, or orthographic with a half-height in world units.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView = 60f;

    /// <summary>Near and far clip distances in world units.</summary>
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    public bool orthographic;

    /// <summary>Half the view height in world units (orthographic only).</summary>
    public float orthographicSize = 5f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.FromHex("#FDE8D0");

    /// <summary>
    /// The first enabled camera tagged "MainCamera", or the only enabled camera when just one exists; null
    /// otherwise. Reads the current runtime's registry, so it costs a short walk and no allocation.
    /// </summary>
    public static Camera? Main => EngineRuntime.HasCurrent ? EngineRuntime.Current.RenderRegistry.MainCamera : null;

    /// <summary>World to view: left-handed, looking down +Z of the view.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Vector3.Transform(MathUtil.Forward, rot), Vector3.Transform(MathUtil.Up, rot));
        }
    }

    /// <summary>View to clip for a screen of <paramref name="aspect"/> = width / height.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        if (orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(2f * orthographicSize * aspect, 2f * orthographicSize, nearClipPlane, farClipPlane);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);
    }

    /// <summary>
    /// Where <paramref name="world"/> lands on screen: x and y from 0 at the bottom left to 1 at the top right,
    /// z the distance in front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), GetProjectionMatrix(aspect));
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    protected internal override void OnEnable() => Runtime.RenderRegistry.Track(this, true);

    protected internal override void OnDisable() => Runtime.RenderRegistry.Track(this, false);
}
