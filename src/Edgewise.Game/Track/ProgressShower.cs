using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Track;

/// <summary>
/// The level's progress bar: fills with the knife's share of the way to the finish line, and slides in
/// and out of view. It starts hidden above its place and keeps filling while hidden.
/// </summary>
public sealed class ProgressShower : Component
{
    public Image progressBar = null!;
    public SplineMover mover = null!;

    /// <summary>How far above its place the bar waits while hidden (along world up; screen pixels on a canvas).</summary>
    public float slideOffset;

    /// <summary>Seconds per slide.</summary>
    public float slideTime;

    public Vector3 startPosition;
    public Vector3 slidePosition;

    private Tween _slide;

    protected override void Start()
    {
        startPosition = Transform.Position;
        slidePosition = startPosition + new Vector3(0f, slideOffset, 0f);
        Transform.Position = slidePosition;
    }

    protected override void Update()
    {
        progressBar.FillAmount = mover.GetProgress();
    }

    public void Show() => SlideTo(startPosition);

    public void Hide() => SlideTo(slidePosition);

    private void SlideTo(Vector3 place)
    {
        _slide.Kill();
        _slide = Transform.DoMove(place, slideTime).SetLink(this);
    }
}
