using Edgewise.Engine.Events;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Ui;

/// <summary>A control that reports being held: on press, on release, and once per frame in between.</summary>
public sealed class HoldableButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool buttonPressed;

    public GameEvent OnPressed = new();
    public GameEvent OnDown = new();
    public GameEvent OnUp = new();

    public Color pressedColor = Color.White;
    public Color unpressedColor = Color.White;

    // Taken when the control starts, so content never sets it; a hold area without a picture is fine.
    internal Image? image;

    protected override void Start()
    {
        image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (buttonPressed) OnPressed.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (image != null) image.color = pressedColor;
        OnDown.Invoke();
        buttonPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (image != null) image.color = unpressedColor;
        OnUp.Invoke();
        buttonPressed = false;
    }
}
