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

    /// <summary>
    /// What the bot does this frame: the plain autoplay bot answers consent and claims the result; before the run
    /// it shops; then it plays by the level's plan (win: let go before traps; lose: hold on; restart: hold on and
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

    // Before the run: opens the shop, buys a knife twice when the coins allow, then sharpness; a tap and a
    // settle at a time. Merging needs a drag, which the window's bot finger does not make.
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
}
