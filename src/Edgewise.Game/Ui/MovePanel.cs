using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Ui;

/// <summary>
/// Slides an interface element in from off screen and out again. Where it waits is a share of the screen
/// size away from its laid-out place, measured once when it starts.
/// </summary>
public sealed class MovePanel : Component
{
    /// <summary>Where the element waits off screen, as shares of the screen width and height from its place.</summary>
    public Vector2 hidePosition;

    /// <summary>Leave on the far side, carrying on the way it came in, rather than going back.</summary>
    public bool isOneDirection;

    /// <summary>Seconds per slide.</summary>
    public float moveTime;

    public Vector3 startPosition;
    public Vector3 offset;

    private Tween _slide;

    protected override void Start()
    {
        startPosition = Transform.Position;
        offset = new Vector3(hidePosition.X * Screen.Width, hidePosition.Y * Screen.Height, 0f);
        Transform.Position = startPosition + offset;
    }

    /// <summary>Slides in from the entry side; it always starts over from there.</summary>
    public void Show()
    {
        _slide.Kill();
        Transform.Position = startPosition + offset;
        _slide = Transform.DoMove(startPosition, moveTime).SetLink(this);
    }

    public void Hide()
    {
        _slide.Kill();
        _slide = Transform.DoMove(isOneDirection ? startPosition - offset : startPosition + offset, moveTime).SetLink(this);
    }
}
