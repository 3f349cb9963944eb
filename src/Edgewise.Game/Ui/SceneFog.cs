using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Ui;

/// <summary>Moves the scene's fog distances by a set amount over a set time when a scene event asks.</summary>
public sealed class SceneFog : Component
{
    /// <summary>Change of the fog start (x) and end (y) distances, world units.</summary>
    public Vector2 fogAdditionalValue;

    /// <summary>Seconds the change takes.</summary>
    public float changeTime;

    /// <summary>Seconds spent changing so far; never reset, so a second change in one level lands at once.</summary>
    public float timer;

    /// <summary>Fog start and end distances the change ends on.</summary>
    public Vector2 resultValue;

    // The change is stepped as a routine yielding to each frame's end would step it, without one: starting a
    // routine allocates, and the change starts at the level's first press, in play. A frame's end step is applied
    // in the next frame's LateUpdate, before anything draws again, with the frame time of the frame it belongs to.
    private bool _changing;
    private int _stepFrame;
    private float _stepDt;

    public void ChangeFog()
    {
        var fog = RenderSettings.Current;
        if (!fog.fog) return;
        resultValue = new Vector2(fog.fogStartDistance + fogAdditionalValue.X, fog.fogEndDistance + fogAdditionalValue.Y);
        Advance(Time.DeltaTime);
    }

    // One pass of the change: a step while time is left (the next at this frame's end), else exactly the result.
    private void Advance(float dt)
    {
        var fog = RenderSettings.Current;
        if (timer >= changeTime)
        {
            // Exactly the result, whatever the frame times added up to.
            fog.fogStartDistance = resultValue.X;
            fog.fogEndDistance = resultValue.Y;
            _changing = false;
            return;
        }
        timer += dt;
        fog.fogStartDistance += fogAdditionalValue.X * dt / changeTime;
        fog.fogEndDistance += fogAdditionalValue.Y * dt / changeTime;
        _changing = true;
        _stepFrame = Runtime.Clock.FrameCount;
        _stepDt = Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        if (!_changing) return;
        // The end step of the frame the change was asked in, or of the last frame.
        if (Runtime.Clock.FrameCount > _stepFrame) Advance(_stepDt);
    }

    // Switched off with its object, the change stops where it is, as a routine would.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _changing = false;
    }
}
