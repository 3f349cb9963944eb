using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Desktop.Showcase;

/// <summary>
/// Gives its object's 3D label, or its interface text, another text once <see cref="atSeconds"/> have passed, so
/// window tests can see a text change after it was drawn (and cached) as it was. Not used by the game.
/// </summary>
public sealed class TextSwitcher : Component
{
    public float atSeconds = 0.25f;
    public string text = "";

    private TextLabel3D? _label;
    private Text? _text;

    protected override void Awake()
    {
        _label = SceneObject.GetComponent<TextLabel3D>();
        _text = SceneObject.GetComponent<Text>();
    }

    protected override void Update()
    {
        if (Time.Elapsed < atSeconds) return;
        if (_label != null) _label.Text = text;
        if (_text != null) _text.Value = text;
    }
}
