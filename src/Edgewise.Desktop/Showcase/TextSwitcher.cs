using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Desktop.Showcase;

/// <summary>
/// Gives its object's 3D label another text once <see cref="atSeconds"/> have passed, so window tests can see a
/// label change while others show what it showed before. Not used by the game.
/// </summary>
public sealed class TextSwitcher : Component
{
    public float atSeconds = 0.25f;
    public string text = "";

    private TextLabel3D? _label;

    protected override void Awake() => _label = SceneObject.GetComponent<TextLabel3D>();

    protected override void Update()
    {
        if (_label != null && Time.Elapsed >= atSeconds) _label.Text = text;
    }
}
