using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Ui;

/// <summary>
/// The screen's scale for drop distances: world units of the camera's view per screen pixel, worked out
/// once from the screen's proportion so a snap range means the same on every phone shape.
/// </summary>
public sealed class AdaptiveScreen : Component
{
    public static AdaptiveScreen? Instance { get; private set; }

    /// <summary>World units per screen pixel on x and on y; z is 0. (1, 1, 0) when the proportion was not recognised.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "the name every drop-distance reader uses")]
    public Vector3 Normailize { get; private set; } = new(1f, 1f, 0f);

    [StaticReset]
    private static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => UpdateScreen();

    public void UpdateScreen()
    {
        int h = Screen.Height;
        int w = Screen.Width;
        float viewWidth = w, viewHeight = h;
        if (FindProportion(w, h, out int i, out int j))
        {
            Log.Info($"Screen has {i}:{j}");
            float s = Camera.Main?.orthographicSize ?? 5f;
            viewWidth = 2f * s / i * j;
            viewHeight = 2f * s;
        }
        else
        {
            Log.Info("Screen proportions not recognized");
        }
        Normailize = new Vector3(viewWidth / w, viewHeight / h, 0f);
    }

    /// <summary>The first pair (height part i, width part j), both 1..39, whose parts of the screen differ by at most 4 pixels.</summary>
    public static bool FindProportion(int width, int height, out int i, out int j)
    {
        for (i = 1; i < 40; i++)
            for (j = 1; j < 40; j++)
                if (Math.Abs(height / i - width / j) <= 4) return true;
        i = j = 0;
        return false;
    }
}
