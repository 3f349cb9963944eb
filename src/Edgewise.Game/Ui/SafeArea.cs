using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Ui;

/// <summary>Fits an interface rectangle to the part of the screen free of notches and rounded corners, once, when it wakes.</summary>
public sealed class SafeArea : Component
{
    private RectTransform _rect = null!;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        UpdateSafeArea();
    }

    public void UpdateSafeArea()
    {
        var safe = Screen.SafeArea;
        float w = Screen.Width, h = Screen.Height;
        _rect.anchorMin = new Vector2(safe.x / w, safe.y / h);
        _rect.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
    }
}
