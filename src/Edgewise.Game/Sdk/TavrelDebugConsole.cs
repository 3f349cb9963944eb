using System.Text;
using Edgewise.Engine.Content;
using Edgewise.Engine.Input;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Sdk;

/// <summary>
/// The SDK's in-game debug console: an overlay of the latest log lines, shown and hidden with <see cref="toggleKey"/>.
/// The launcher makes it only when the game runs with its debug controls.
/// </summary>
public sealed class TavrelDebugConsole : Component, IContentLoaded
{
    /// <summary>The overlay that the key shows and hides.</summary>
    public SceneObject panel = null!;

    /// <summary>The text that lists the lines.</summary>
    public Text logText = null!;

    public Key toggleKey = Key.F1;

    /// <summary>How many of the latest log lines the overlay lists.</summary>
    public int lineCount = 18;

    private readonly StringBuilder _builder = new(2048);
    private int _shownCount = -1;
    private string? _shownLast;

    public bool IsShown => panel.ActiveSelf;

    void IContentLoaded.OnContentLoaded()
    {
        if (panel == null) throw new ContentProblem("panel is not set: the console needs the overlay it shows");
        if (logText == null) throw new ContentProblem("logText is not set: the console needs the text that lists the lines");
    }

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(toggleKey)) Toggle();
        if (!panel.ActiveSelf) return;
        var lines = Runtime.Log.Lines;
        string? last = lines.Count > 0 ? lines[^1] : null;
        // The text is rebuilt only when a line came in, not every frame.
        if (lines.Count == _shownCount && ReferenceEquals(last, _shownLast)) return;
        _shownCount = lines.Count;
        _shownLast = last;
        _builder.Clear();
        for (int i = Math.Max(0, lines.Count - lineCount); i < lines.Count; i++)
        {
            var line = lines[i];
            // A trace runs over many lines; its first says what happened.
            int cut = line.IndexOf('\n', StringComparison.Ordinal);
            _builder.Append(cut < 0 ? line : line.AsSpan(0, cut)).Append('\n');
        }
        logText.Value = _builder.ToString();
    }

    public void Toggle()
    {
        panel.SetActive(!panel.ActiveSelf);
        _shownCount = -1;
    }
}
