using Edgewise.Engine.Content;
using Edgewise.Engine.Curves;

namespace Edgewise.Game.Settings;

/// <summary>
/// The knife's tuning: how fast it runs while held, how much tougher objects slow it, fever, and how it
/// coasts through the money zone after the finish line. Speeds in world units per second.
/// </summary>
public sealed class PlayerSpeed : IContentLoaded
{
    public float standartSpeed;
    public float minSpeed;

    /// <summary>Share of <see cref="standartSpeed"/> lost per point of toughness above the knife's sharpness.</summary>
    public float speedReduction;

    public float feverSpeed;

    /// <summary>Fever gauge lost per second outside fever.</summary>
    public float feverFall;

    /// <summary>Fever gauge lost per second during fever.</summary>
    public float feverActiveFall;

    /// <summary>Fever gauge gained per object sliced through.</summary>
    public float feverGrowth;

    public float finishMaxSpeed;
    public float finishTouchlessSpeedMultiplayer;
    public float finishTouchlessSharpnessMultiplayer;

    /// <summary>In the money zone, a speed below this stops the knife for good.</summary>
    public float finishMinSpeed;

    /// <summary>Sharpness scale of the money zone; must differ from 1.</summary>
    public float finishRequiredSharpness;

    /// <summary>Slope of the money-zone slowdown at sharpness 0; must not be 0.</summary>
    public float finishBaseValue;

    /// <summary>Maps the knife's effective progress through the money zone to a speed factor.</summary>
    public AnimationCurve finishSpeedFunction = AnimationCurve.Constant(1f);

    public void OnContentLoaded()
    {
        // A knife that cannot move, or a money zone that never lets it stop, cannot end a level.
        if (!(standartSpeed > 0f)) throw new ContentProblem($"must be above 0, found {standartSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}", nameof(standartSpeed));
        if (!(minSpeed > 0f)) throw new ContentProblem($"must be above 0, found {minSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}", nameof(minSpeed));
        if (!(feverSpeed > 0f)) throw new ContentProblem($"must be above 0, found {feverSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}", nameof(feverSpeed));
        if (!(finishMaxSpeed > 0f)) throw new ContentProblem($"must be above 0, found {finishMaxSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}", nameof(finishMaxSpeed));
        if (!(finishMinSpeed > 0f)) throw new ContentProblem($"must be above 0, found {finishMinSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}", nameof(finishMinSpeed));
        // GetSpeedMultyplayer divides by both.
        if (finishBaseValue == 0f) throw new ContentProblem("must not be 0", nameof(finishBaseValue));
        if (finishRequiredSharpness == 1f) throw new ContentProblem("must differ from 1", nameof(finishRequiredSharpness));
        // A gauge that does not drain in fever would start fever again every frame and never end it.
        if (!(feverActiveFall > 0f)) throw new ContentProblem("feverActiveFall must be above 0");
        if (!(feverFall >= 0f)) throw new ContentProblem("feverFall must not be negative");
    }

    /// <summary>
    /// The money-zone speed factor, 0..1, for a knife of <paramref name="sharpness"/> at
    /// <paramref name="finishValue"/> of the way through the zone. A sharper knife walks the curve more slowly,
    /// so with a falling curve it gets further before it is too slow to go on.
    /// </summary>
    public float GetSpeedMultyplayer(float sharpness, float finishValue)
    {
        float a = 1f / finishBaseValue;
        float c = finishRequiredSharpness - 1f;
        float f = a / c - 1f / c;
        float k = a - f * sharpness;
        return Math.Clamp(finishSpeedFunction.Evaluate(k * finishValue), 0f, 1f);
    }
}
