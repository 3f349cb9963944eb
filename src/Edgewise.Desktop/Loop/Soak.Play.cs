using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Finish;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;

namespace Edgewise.Desktop.Loop;

public sealed partial class Soak
{
    /// <summary>Frames the shop's slides and flights are given to settle after each tap.</summary>
    public const int SettleFrames = 30;

    // What the bot plays with in the level now on screen, found once when it loads.
    private bool _hasLevel;
    private LevelController? _level;
    private RestartButton? _restart;
    private Inventory? _inventory;
    private SlidablePanel? _panel;
    private UpgradeController? _upgrade;

    private int _shopPhase;
    private int _settle;
    private float _runSeconds;
    private bool _releasedForRestart;
    private bool _restartTapped;
    private bool _resultSeen;
    private bool _resultLost;
    private int _knivesBefore, _sharpnessBefore;
    // The merge drag under way: its frame (0 = none), its two cells and the tier it merges.
    private int _dragFrame;
    private int _dragFrom, _dragTo, _dragTier;
    private Vector2 _dragStart, _dragEnd;

    /// <summary>
    /// What the bot does this frame: the plain autoplay bot answers consent and claims the result; before the run
    /// it shops; then it plays by the level's plan (win: let go in time for traps; lose: run into one; restart: hold on and
    /// press restart after <see cref="LevelBot.RestartAfter"/> seconds of run).
    /// </summary>
    public BotIntent Decide(EngineRuntime runtime, AutoplayBot bot, float dt, Func<SceneObject, Vector2?> screenCentreOf)
    {
        var intent = bot.Decide(runtime, dt, screenCentreOf);
        if (!_hasLevel || Finished) return new BotIntent(false, null);
        if (intent.Tap != null) return intent;
        if (RewardController.instance is { IsDestroyed: false } result && result.hidablePanel.ActiveInHierarchy)
        {
            _resultSeen = true;
            _resultLost = result.isLose;
            return intent;
        }
        if (_dragFrame > 0) return Drag(runtime);
        if (_settle > 0)
        {
            _settle--;
            return new BotIntent(false, null);
        }
        if (_shopPhase >= 0) return Shop(screenCentreOf);

        switch (Plan)
        {
            case LevelPlan.Win:
                return intent;
            case LevelPlan.Restart:
                if (_level is { IsStarted: true }) _runSeconds += dt;
                if (_restartTapped || _runSeconds < LevelBot.RestartAfter || _restart == null) return _restartTapped ? new BotIntent(false, null) : BotIntent.HoldOn;
                if (!_releasedForRestart)
                {
                    // Let go a frame before the tap, so the release and the press never fall in one frame.
                    _releasedForRestart = true;
                    return new BotIntent(false, null);
                }
                _restartTapped = true;
                return new BotIntent(false, screenCentreOf(_restart.SceneObject));
            case LevelPlan.Lose:
                return bot.LoseIntent(runtime);
            default:
                return BotIntent.HoldOn;
        }
    }

    private void NewScene(EngineRuntime runtime)
    {
        var scene = runtime.Scenes.ActiveScene;
        _level = scene.FindComponent<LevelController>();
        _hasLevel = _level != null;
        _restart = scene.FindComponent<RestartButton>();
        _inventory = scene.FindComponent<Inventory>();
        _panel = scene.FindComponent<SlidablePanel>();
        _upgrade = scene.FindComponent<UpgradeController>();
        _shopPhase = _hasLevel ? 0 : -1;
        _settle = 0;
        _runSeconds = 0f;
        _releasedForRestart = _restartTapped = _resultSeen = _resultLost = false;
        _dragFrame = 0;
        _dragFrom = -1;
        EngineRuntime.MakeCurrent(runtime);
        var record = SaveLoadManager.data;
        _knivesBefore = record.purchasedKnives;
        _sharpnessBefore = record.slicerLevel;
    }

    private void EndLevel()
    {
        if (!_hasLevel) return;
        if (_restartTapped) _restarted++;
        else if (_resultSeen && _resultLost) _lost++;
        else if (_resultSeen) _won++;
        var record = SaveLoadManager.data;
        _bought += Math.Max(0, record.purchasedKnives - _knivesBefore);
        _upgraded += Math.Max(0, record.slicerLevel - _sharpnessBefore);
    }

    // Before the run: opens the shop, buys a knife twice when the coins allow, merges two alike knives by a drag,
    // then buys sharpness; a tap or a drag and a settle at a time.
    private BotIntent Shop(Func<SceneObject, Vector2?> screenCentreOf)
    {
        while (true)
        {
            SceneObject? target = null;
            switch (_shopPhase++)
            {
                case 0:
                    if (_panel != null && _inventory != null && _panel.openButton.ActiveInHierarchy && !_inventory.SceneObject.ActiveInHierarchy) target = _panel.openButton;
                    break;
                case 1:
                case 2:
                    if (_inventory != null && !_inventory.buyButtonCover.ActiveInHierarchy && _inventory.buyPosition.ActiveInHierarchy) target = _inventory.buyPosition;
                    break;
                case 3:
                    if (_inventory != null && MergePair.Find(_inventory) is var (from, to) && from >= 0 &&
                        screenCentreOf(_inventory.inventoryCells[from].SceneObject) is { } start && screenCentreOf(_inventory.inventoryCells[to].SceneObject) is { } end)
                    {
                        var record = SaveLoadManager.data;
                        (_dragFrom, _dragTo, _dragTier) = (from, to, Math.Max(record.inventory[from], record.inventory[to]));
                        (_dragStart, _dragEnd) = (start, end);
                        _dragFrame = 1;
                        return new BotIntent(false, null);
                    }
                    break;
                case 4:
                    CountMerge();
                    if (_upgrade != null && _upgrade.SceneObject.ActiveInHierarchy && !_upgrade.upgradeButtonCover.ActiveInHierarchy) target = _upgrade.upgradeButton.SceneObject;
                    break;
                default:
                    _shopPhase = -1;
                    return new BotIntent(false, null);
            }
            if (target != null && screenCentreOf(target) is { } at)
            {
                _settle = SettleFrames;
                return new BotIntent(false, at);
            }
        }
    }

    // The finger the bot holds nothing with is free, so the drag goes straight to the input: press on the first
    // cell, move halfway, move onto the second, let go; then the shop settles.
    private BotIntent Drag(EngineRuntime runtime)
    {
        var input = runtime.Input;
        switch (_dragFrame++)
        {
            case 1: input.PointerDown(_dragStart); break;
            case 2: input.PointerMove(Vector2.Lerp(_dragStart, _dragEnd, 0.5f)); break;
            case 3: input.PointerMove(_dragEnd); break;
            default:
                input.PointerUp(_dragEnd);
                _dragFrame = 0;
                _settle = SettleFrames;
                break;
        }
        return new BotIntent(false, null);
    }

    private void CountMerge()
    {
        if (_dragFrom < 0) return;
        var record = SaveLoadManager.data;
        if (record.inventory[_dragFrom] < 0 && record.inventory[_dragTo] > _dragTier) _merged++;
        _dragFrom = -1;
    }
}
