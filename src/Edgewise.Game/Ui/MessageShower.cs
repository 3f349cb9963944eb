using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Ui;

/// <summary>
/// The message banner: one line at a time, sliding in from the right edge and out to the left. A message
/// queued while another is shown waits until that one has fully arrived; a newer one replaces it in the queue.
/// </summary>
public sealed class MessageShower : Component, IContentLoaded
{
    public RectTransform messageHolder = null!;
    public Text messageText = null!;

    /// <summary>Seconds per slide.</summary>
    public float moveTime;

    /// <summary>The banner's world x when in place, read when it starts.</summary>
    public float startXposition;

    /// <summary>The screen width in pixels, read when it starts: how far off screen the banner waits.</summary>
    public float offset;

    /// <summary>The queued message; empty means none.</summary>
    public string nextMessage = "";

    /// <summary>The banner is off screen.</summary>
    public bool isHide = true;

    /// <summary>A request to slide the banner out is pending.</summary>
    public bool needHide;

    private Tween _slide;
    private Action? _onHidden;

    void IContentLoaded.OnContentLoaded()
    {
        if (messageHolder == null) throw new ContentProblem("messageHolder is not set: the banner needs the rectangle that slides");
        if (messageText == null) throw new ContentProblem("messageText is not set: the banner needs its text");
    }

    protected override void Start()
    {
        _onHidden = OnHidden;
        var t = messageHolder.Transform;
        startXposition = t.Position.X;
        offset = Screen.Width;
        PlaceX(startXposition - offset);
    }

    protected override void Update()
    {
        if (isHide && nextMessage.Length > 0)
        {
            Show(nextMessage);
            nextMessage = "";
        }
        // Exactly in place means it has arrived and is not moving; only then may it leave.
        else if (messageHolder.Transform.Position.X == startXposition && (nextMessage.Length > 0 || needHide))
        {
            needHide = false;
            Hide();
        }
    }

    /// <summary>Queues <paramref name="message"/>, replacing any message still waiting.</summary>
    public void ShowMessage(string message) => nextMessage = message ?? "";

    /// <summary>Asks for the banner to slide out once it is fully in place; nothing when it is off screen.</summary>
    public void HideMessage()
    {
        if (!isHide) needHide = true;
    }

    private void Show(string message)
    {
        isHide = false;
        messageHolder.SceneObject.SetActive(true);
        PlaceX(startXposition + offset);
        _slide.Kill();
        _slide = messageHolder.Transform.DoMoveX(startXposition, moveTime).SetEase(Ease.OutSine).SetLink(this);
        messageText.text = message;
    }

    private void Hide()
    {
        _slide.Kill();
        _slide = messageHolder.Transform.DoMoveX(startXposition - offset, moveTime).SetEase(Ease.InSine).SetLink(this)
            .OnComplete(_onHidden ??= OnHidden);
    }

    private void OnHidden() => isHide = true;

    private void PlaceX(float x)
    {
        var t = messageHolder.Transform;
        var p = t.Position;
        t.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
    }
}
