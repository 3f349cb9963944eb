using System.Globalization;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Run;

/// <summary>A debug label that shows the knife's speed.</summary>
public sealed class CutterSpeedListener : Component
{
    public Text textField = null!;
    public Slicer cutterMover = null!;

    private float _shown = float.NaN;

    protected override void Update()
    {
        float speed = cutterMover.currentSpeed;
        // Rebuilt only when the speed changed, so a steady run builds no text.
        if (speed.Equals(_shown)) return;
        _shown = speed;
        textField.Value = "PlayerSpeed: " + speed.ToString(CultureInfo.InvariantCulture);
    }
}
