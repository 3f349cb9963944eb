using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Progress;

/// <summary>
/// The short life of one level: coins in and out, the start on the first press, and the three ways out
/// (won, lost, restarted). One per level scene, reached through <see cref="instance"/>.
/// </summary>
public sealed class LevelController : Component, IContentLoaded
{
    /// <summary>The controller of the loaded level scene.</summary>
    public static LevelController? instance;

    /// <summary>The coin amount changed (and once when the level starts); listeners read the saved record.</summary>
    public GameEvent OnChangeCurrency = new();

    /// <summary>The level started: the first press of the player.</summary>
    public GameEvent OnStart = new();

    public ICountingLabel currencyLabel = null!;
    public ICountingLabel levelLabel = null!;
    public ObstaclesSettings obstaclesSettings = null!;

    /// <summary>The level has started; only the first <see cref="TryStart"/> counts.</summary>
    internal bool isStart;

    public bool IsStarted => isStart;

    [StaticReset]
    internal static void ResetStatic() => instance = null;

    void IContentLoaded.OnContentLoaded()
    {
        if (currencyLabel == null) throw new ContentProblem("LevelController.currencyLabel is not set: the level needs its coin label");
        if (levelLabel == null) throw new ContentProblem("LevelController.levelLabel is not set: the level needs its level label");
        if (obstaclesSettings == null) throw new ContentProblem("LevelController.obstaclesSettings is not set: the level needs its obstacle catalogue");
    }

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var record = SaveLoadManager.data;
        currencyLabel.SetValue(record.currency, true);
        levelLabel.SetValue(record.currentLevel, true);
        OnChangeCurrency.Invoke();
        GlobalEventController.Prepare(record.currentLevel);
        // The level's end loads the next one after a win, this one again after a loss or a restart.
        LevelManager.PrepareLoad(record.currentLevel);
        LevelManager.PrepareLoad(record.currentLevel < int.MaxValue ? record.currentLevel + 1 : record.currentLevel);
    }

    /// <summary>Starts the level on the player's first press; later calls do nothing.</summary>
    public void TryStart()
    {
        if (isStart) return;
        isStart = true;
        OnStart.Invoke();
        GlobalEventController.LevelStart();
    }

    /// <summary>Adds coins: the label counts up, the record is stored, listeners hear of it. The total stops at the largest saved number.</summary>
    public void AddCurrency(int change)
    {
        if (change < 0) throw new ArgumentException("change must be >= 0");
        // The record in memory as it stands (no copy of its inventory): the store copies it in place.
        var record = SaveLoadManager.Current;
        int total = SavedNumbers.AddCoins(record.currency, change);
        currencyLabel.SetValue(total, false);
        record.currency = total;
        SaveLoadManager.SaveGeneralData(record);
        OnChangeCurrency.Invoke();
    }

    /// <summary>
    /// Spends coins if there are enough (spending all of them is fine); false changes nothing. A negative
    /// amount would pay coins in, so it is refused like a negative <see cref="AddCurrency"/>.
    /// </summary>
    public bool SpendCurrency(int change) => SpendCurrency(change, SaveLoadManager.data);

    /// <summary>
    /// Spends coins as part of a bigger change: <paramref name="changed"/> is a copy of the record that the caller
    /// has already changed (a knife bought, a sharpness level added), and it is stored with the coins taken off
    /// in one store, so the file never holds the coins spent without what they bought. False stores nothing.
    /// </summary>
    public bool SpendCurrency(int change, JsonGeneralData changed)
    {
        if (change < 0) throw new ArgumentException("change must be >= 0");
        if (changed.currency < change) return false;
        currencyLabel.SetValue(changed.currency - change, false);
        changed.currency -= change;
        SaveLoadManager.SaveGeneralData(changed);
        OnChangeCurrency.Invoke();
        return true;
    }

    /// <summary>After a win: the next level is stored and loaded.</summary>
    public void LevelEnd()
    {
        LevelManager.SaveProgress();
        LevelManager.LoadLevel();
    }

    /// <summary>After a loss: the same level again. The loss was reported when the lose screen showed.</summary>
    public void LoseLevelRestart() => LevelManager.LoadLevel();

    /// <summary>The player gave up on the level: report it, then load it again.</summary>
    public void LevelRestart()
    {
        GlobalEventController.LevelRestart();
        LevelManager.LoadLevel();
    }
}
