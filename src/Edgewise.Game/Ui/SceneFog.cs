using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Routines;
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

    public void ChangeFog()
    {
        var fog = RenderSettings.Current;
        if (!fog.fog) return;
        resultValue = new Vector2(fog.fogStartDistance + fogAdditionalValue.X, fog.fogEndDistance + fogAdditionalValue.Y);
        StartRoutine(Change());
    }

    private IEnumerator<Wait?> Change()
    {
        var fog = RenderSettings.Current;
        while (timer < changeTime)
        {
            float dt = Time.DeltaTime;
            timer += dt;
            fog.fogStartDistance += fogAdditionalValue.X * dt / changeTime;
            fog.fogEndDistance += fogAdditionalValue.Y * dt / changeTime;
            yield return Wait.EndOfFrame;
        }
        // Exactly the result, whatever the frame times added up to.
        fog.fogStartDistance = resultValue.X;
        fog.fogEndDistance = resultValue.Y;
    }
}
