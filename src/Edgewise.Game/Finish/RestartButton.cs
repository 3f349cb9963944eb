using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Finish;

/// <summary>
/// The restart button waits off screen while the vibration button holds its place; opening swaps the two,
/// closing sends only the restart button back.
/// </summary>
public sealed class RestartButton : Component
{
    public SceneObject vibrateButton = null!;

    /// <summary>Seconds of each slide.</summary>
    public float duration;

    public Vector3 closePosition;
    public Vector3 openPosition;

    private Tween _slide;
    private Tween _vibrateSlide;

    protected override void Start()
    {
        openPosition = vibrateButton.Transform.Position;
        closePosition = Transform.Position;
    }

    public void Open()
    {
        _vibrateSlide.Kill();
        _slide.Kill();
        _vibrateSlide = vibrateButton.Transform.DoMove(closePosition, duration).SetLink(vibrateButton);
        _slide = Transform.DoMove(openPosition, duration).SetLink(this);
    }

    public void Close()
    {
        _slide.Kill();
        _slide = Transform.DoMove(closePosition, duration).SetLink(this);
    }
}
