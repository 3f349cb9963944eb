using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Run;

/// <summary>One pooled praise image: each time it is taken it rises and fades, then goes back to its pool; it always faces the camera.</summary>
public sealed class FlyingText : Component
{
    public Congratulations congratulations = null!;

    /// <summary>The picture of the praise.</summary>
    public WorldSprite textImage = null!;

    private Action? _backToPool;
    private Tween _rise;
    private Tween _fade;

    protected override void Awake() => _backToPool = BackToPool;

    protected override void OnEnable()
    {
        var c = congratulations;
        _rise = Transform.DoMoveY(c.flyHeight, c.lifeTime).SetRelative().SetEase(c.ease).OnComplete(_backToPool!);
        textImage.Color = Color.White;
        textImage.Opacity = 1f;
        _fade = textImage.DoFade(0f, c.fadeTime).SetDelay(c.lifeTime - c.fadeTime).SetEase(c.ease);
    }

    // A pool switches its new objects on and straight off again; a rise left running from then would send the
    // image back to the pool in the middle of its next life.
    protected override void OnDisable()
    {
        _rise.Kill();
        _fade.Kill();
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera != null) Transform.LookAt(camera.Transform.Position, MathUtil.Up);
    }

    private void BackToPool() => Pools.Return(SceneObject);
}
