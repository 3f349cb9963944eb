using Edgewise.Engine.Scenes;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Finish;

/// <summary>
/// The hint past the finish line: it slides in when the knife crosses the line, and out when the knife
/// comes to rest in the money zone or passes the end of it.
/// </summary>
public sealed class HoldFinishText : Component
{
    public MovePanel movePanal = null!;

    protected override void Awake()
    {
        movePanal = GetComponent<MovePanel>() ?? throw new InvalidOperationException($"HoldFinishText on \"{Transform.Path}\" needs a MovePanel on its object");
    }

    protected override void Start()
    {
        var finish = FinishChecker.instance ?? throw LevelSingletons.Missing(this, nameof(FinishChecker));
        Action show = movePanal.Show;
        Action hide = movePanal.Hide;
        finish.onCrossFinishLine.AddListener(show);
        finish.slicer.RestedInZone.AddListener(hide);
        finish.onEndMoneySlice.AddListener(hide);
    }
}
