/*
 * Measures the game's economy by playing it through a headless host. For each level Play shops (or
 * follows the tutorial), lets Run steer one attempt frame by frame, and calls Claim to move on,
 * repeating until a win or the attempt limit. Progress lives in the game's own save,
 * SaveLoadManager.data, which the shop methods read afresh. Run leaves the scene number, the trap
 * list and the place of a loss in fields for the other methods. Dispose shuts the host down and
 * removes the save folder.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Physics;
using Edgewise.Game;
using Edgewise.Game.Finish;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Settings;

namespace Edgewise.Content.Balance;

/// <summary>
/// Plays levels 1 to N headless on the game's own content and rules, with a thrifty bot: before each run it merges
/// equal knives and spends on whichever of the sharpness upgrade and a new knife is cheaper, while it can pay; on the
/// track it holds, letting go while a trap stands just ahead (outside fever), as the desktop's autoplay does. A lost
/// run is played again, started a moment later (the loss pays its share); a level lost five times in a row counts as a
/// stall.
/// </summary>
public sealed class BalanceRun : IDisposable
{
    /// <summary>
    /// Used both as the host's frame time and to add up held seconds, so the two stay in step.
    /// </summary>
    private const float Dt = 1f / 50f;
    /// <summary>
    /// The tries start after extra waits of 0, 0.37, 0.74, 1.11 and 1.48 seconds.
    /// </summary>
    private const int MaxAttempts = 5;
    /// <summary>
    /// Distances in the knife's local space for TrapAhead, except Clearance, which is measured
    /// between a probe point and a trap in world space.
    /// </summary>
    private const float LookAhead = 1.2f, SweeperLookAhead = 2.6f, Clearance = 0.3f;
    /// <summary>
    /// A fresh folder per instance keeps the bot's save apart from other saves and other runs.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-balance-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly SlicerUpdatePrice _prices;
    private readonly List<Collider> _traps = new();

    public BalanceRun(string contentRoot)
    {
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(contentRoot, _dataDir, frameTime: Dt, setup: GameSetup.WithGame);
        _prices = _host.Runtime.Content.Assets.Load<SlicerUpdatePrice>("settings/slicer-update-price.json");
    }

    public List<LevelOutcome> Play(int levels, TextWriter log)
    {
        var outcomes = new List<LevelOutcome>();
        _host.Start(0);
        _host.Step(2);
        for (int level = 1; level <= levels; level++)
        {
            // Hold time, fevers, blocks and coins add up over all tries and toughness keeps its
            // maximum, while reward, sharpness and the win come from the last try.
            int fevers = 0, blocks = 0, reward = 0, attempts = 0, earned = 0;
            float hold = 0f, toughest = 0f, sharpness = 0f;
            bool won = false;
            while (!won && attempts < MaxAttempts)
            {
                attempts++;
                // The tutorial is played once; a second try at level 2 shops like other levels.
                if (level == 2 && attempts == 1) FollowTutorial();
                else Shop();
                // A player who lost starts the next try a moment later, meeting the traps' cycles at other times.
                _host.StepSeconds((attempts - 1) * 0.37f);
                var run = Run();
                hold += run.Hold;
                fevers += run.Fevers;
                blocks += run.Blocks;
                toughest = MathF.Max(toughest, run.Toughest);
                sharpness = run.Sharpness;
                won = run.Won;
                reward = run.Reward;
                earned += run.Earned;
                // Comes after the results are read, because it leaves the scene they came from.
                Claim();
            }
            // Read after the claim, so coins and prices are those the next visit to the shop
            // starts with.
            var record = SaveLoadManager.data;
            var o = new LevelOutcome(level, _lastScene, attempts, won, hold, fevers, blocks, earned, reward,
                _prices.GetUpgradePrice(record.slicerLevel), _prices.GetBuyPrice(record.purchasedKnives), record.slicerLevel, record.currentKnifeTier,
                sharpness, toughest, record.currency);
            outcomes.Add(o);
            log.WriteLine(o.Csv());
            // The stalled level is already in the list, so the result can be shorter than asked
            // for but still shows where play stopped.
            if (!won)
            {
                log.WriteLine($"stalled on level {level}: the last run ended on {LostAt}");
                break;
            }
        }
        return outcomes;
    }

    /// <summary>
    /// Kept by Run because Claim has changed the scene by the time the outcome is built.
    /// </summary>
    private int _lastScene;

    private readonly record struct RunResult(bool Won, float Hold, int Fevers, int Blocks, int Reward, int Earned, float Toughest, float Sharpness);

    /// <summary>Where the last lost run ended.</summary>
    public string LostAt { get; private set; } = "";

    private RunResult Run()
    {
        _lastScene = _host.Scene.BuildIndex;
        GatherTraps();
        var slicer = _host.Get<Slicer>("Carrier");
        float toughest = 0f;
        // Objects carrying a SlicedReward are left out, so the figure describes obstacles rather
        // than paying blocks.
        foreach (var o in SliceController.instance!.cuttedObjects)
            if (o.GetComponent<SlicedReward>() == null) toughest = MathF.Max(toughest, o.toughness);
        // The counter is not reset here, so differences are taken. From 7 at the start, 9 at the
        // finish line and 12 at the end, the run reports 2; -1 means the line has not been
        // crossed.
        int fevers = FeverController.fevers, trackFevers = -1;
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        bool held = false;
        float holdTime = 0f;
        var result = RewardController.instance!;
        // Stops after 9000 frames, 180 seconds at 50 a second, if the result panel never shows;
        // such a run counts as lost.
        for (int f = 0; f < 60 * 50 * 3 && !result.hidablePanel.ActiveInHierarchy; f++)
        {
            bool want = slicer.isCrossFinishLine || FeverController.instance!.isFever || !TrapAhead(slicer.Transform);
            // Pointer events are sent on a change of mind alone, so a long hold is one press.
            if (want != held)
            {
                if (want) _host.PointerDown(hold); else _host.PointerUp(hold);
                held = want;
            }
            if (held && !slicer.isCrossFinishLine) holdTime += Dt;
            if (slicer.isCrossFinishLine && trackFevers < 0) trackFevers = FeverController.fevers - fevers;
            _host.Step();
        }
        if (held) _host.PointerUp(hold);
        _host.StepSeconds(1.5f); // the reward counts up
        int blocks = 0;
        var zone = new List<SlicedObject>();
        _host.Find("Slicing/FinishMoney").GetComponentsInChildren(zone);
        foreach (var o in zone)
            if (o.isSliced) blocks++;
        int paid = 0;
        foreach (var o in zone)
            if (o.isSliced && o.GetComponent<SlicedReward>() is { } r) paid += r.Amount;
        // The panel is checked too, because a run that hit the frame limit has not been marked as
        // lost.
        bool won = !result.isLose && result.hidablePanel.ActiveInHierarchy;
        if (!won) LostAt = $"{_host.Scene.Name} at {slicer.mover.distancePosition:0.0} of {Edgewise.Game.Track.SplineHandler.instance!.splineLength:0.0}, by {NearestTrap(slicer.Transform.Position)}";
        // Fevers on the track only: the money zone's blocks fill the gauge too, but that is the finish's show.
        return new RunResult(won, holdTime, trackFevers < 0 ? FeverController.fevers - fevers : trackFevers, blocks,
            (int)result.currency, paid + (int)result.currency, toughest, slicer.sharpness);
    }

    /// <summary>
    /// Leaves through the result panel if it is open, otherwise loads the level directly. The old
    /// scene is remembered first and compared by reference, so replaying the same level still
    /// counts as a change.
    /// </summary>
    private void Claim()
    {
        var scene = _host.Scene;
        var result = RewardController.instance!;
        if (result.hidablePanel.ActiveInHierarchy) result.Claim();
        else LevelManager.LoadLevel();
        _host.StepUntil(() => !ReferenceEquals(_host.Scene, scene), 60 * 20);
        _host.Step(2);
    }

    // Merges equal knives, then spends on the cheaper of an upgrade and a knife while it can pay for it.
    private void Shop()
    {
        var inventory = _host.Get<Inventory>("Canvas/Shop/Inventory");
        var upgrade = UpgradeController.instance!;
        // Each round makes one merge or one purchase and starts over, since either can change
        // cells, coins and prices; 40 rounds is the limit.
        for (int guard = 0; guard < 40; guard++)
        {
            if (MergeOnce(inventory)) continue;
            var record = SaveLoadManager.data;
            int up = _prices.GetUpgradePrice(record.slicerLevel), buy = _prices.GetBuyPrice(record.purchasedKnives);
            bool cellFree = Array.IndexOf(record.inventory, -1) >= 0;
            // A knife needs an empty cell (-1) and a strictly lower price; a tie goes to the
            // upgrade. With 110 coins, a knife at 100 and an upgrade at 120, it buys the knife, or
            // stops if no cell is free.
            if (cellFree && buy < up && record.currency >= buy) { inventory.BuyKnife(); _host.StepSeconds(0.4f); continue; }
            if (record.currency >= up) { upgrade.Upgrade(); _host.Step(); continue; }
            break;
        }
    }

    private bool MergeOnce(Inventory inventory)
    {
        var cells = inventory.inventoryCells;
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
            {
                var x = cells[a].currentDragable; var y = cells[b].currentDragable;
                if (x == null || y == null) continue;
                int ta = SaveLoadManager.data.inventory[a], tb = SaveLoadManager.data.inventory[b];
                if (ta != tb || ta < 0) continue;
                // The knife count shows whether the drag really merged; if it did not drop, the
                // next pair is tried. After one merge the method returns, as the cells have
                // changed.
                int before = CountKnives();
                Drag(ScreenPoints.ScreenCenterOf(x.SceneObject), ScreenPoints.ScreenCenterOf(y.SceneObject));
                if (CountKnives() < before) return true;
            }
        return false;
    }

    private static int CountKnives()
    {
        int n = 0;
        foreach (var t in SaveLoadManager.data.inventory) if (t >= 0) n++;
        return n;
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _host.PointerDown(from);
        _host.Step();
        // Six moves, one frame each, the last landing exactly on the target. The wait after
        // release lets the game react before knives are counted.
        for (int i = 1; i <= 6; i++)
        {
            _host.PointerMove(Vector2.Lerp(from, to, i / 6f));
            _host.Step();
        }
        _host.PointerUp(to);
        _host.StepSeconds(0.5f);
    }

    private void FollowTutorial()
    {
        _host.StepSeconds(1f);
        for (int i = 0; i < 2; i++)
        {
            _host.TapOn("Canvas/Shop/Inventory/Buy");
            _host.StepSeconds(0.5f);
        }
        MergeOnce(_host.Get<Inventory>("Canvas/Shop/Inventory"));
        _host.TapOn("Canvas/Shop/Upgrade/Button");
        // Polls for up to 3 seconds, then throws, because Run needs this control to steer.
        for (int i = 0; i < 10 && !_host.Find("Canvas/HoldControl").ActiveInHierarchy; i++) _host.StepSeconds(0.3f);
        if (!_host.Find("Canvas/HoldControl").ActiveInHierarchy) throw new InvalidOperationException("level 2's tutorial never showed the hold control");
    }

    private void GatherTraps()
    {
        _traps.Clear();
        var all = new List<Collider>();
        // Inactive colliders are gathered too, so a trap switched on during the run is known;
        // users of the list check its state each time.
        _host.Scene.FindComponents(all, includeInactive: true);
        foreach (var c in all) if (c.SceneObject.CompareTag(Slicer.TrapTag)) _traps.Add(c);
    }

    private string NearestTrap(Vector3 at)
    {
        Collider? best = null;
        float d = float.MaxValue;
        foreach (var t in _traps)
        {
            if (t.IsDestroyed || !t.IsActiveAndEnabled) continue;
            float e = Vector3.Distance(t.ClosestPoint(at), at);
            if (e < d) { d = e; best = t; }
        }
        return best == null ? "nothing" : $"{best.SceneObject.Transform.Path} (closest point {best.ClosestPoint(at)} from {at})";
    }

    private bool TrapAhead(Edgewise.Engine.Scenes.Transform knife)
    {
        foreach (var trap in _traps)
        {
            if (trap.IsDestroyed || !trap.IsActiveAndEnabled) continue;
            // A sweeper's bar comes round from the side over a wide circle: wait for it further out, not inside it.
            float ahead = trap.SceneObject.Transform.Parent?.SceneObject.GetComponent<Edgewise.Game.Obstacles.RotatedTrap>() != null ? SweeperLookAhead : LookAhead;
            // Probes a grid in front of the knife: heights 0.15, 0.55 and 0.95, and depths from
            // 0.4 to 1.6, or to 3.0 for a sweeper. One point closer than 0.3 to the trap is
            // enough.
            for (float z = 0.4f; z <= 0.5f + ahead; z += 0.2f)
                for (float y = 0.15f; y < 1.1f; y += 0.4f)
                {
                    var p = knife.TransformPoint(new Vector3(0f, y, z));
                    if (Vector3.DistanceSquared(trap.ClosestPoint(p), p) < Clearance * Clearance) return true;
                }
        }
        return false;
    }

    public void Dispose()
    {
        // The host goes first, as it works in this folder. An IOException while deleting leaves
        // the folder behind without failing the run.
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
