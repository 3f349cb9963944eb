using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Services;
using Edgewise.Game.Knives;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Progress;

namespace Edgewise.Game.Tests.Knives;

/// <summary>
/// The shop fixture: ten cells 80 pixels apart in a row and 200 between the rows, a 1080 x 1920 screen whose
/// camera makes one pixel exactly one unit up and down, snap range 48, knives cost 50 doubling, upgrades 100
/// times 1.5. Tests seed the save file, start the scene, and drive it with pointer events.
/// </summary>
public abstract class ShopTestBase : IDisposable
{
    protected ShopTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "edgewise-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = NewHost();
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }
    protected string SavePath => Path.Combine(DataDir, "Saved Progress Data.json");

    // The fixture names the probes of this project, so the content loader is told of its assembly.
    private HeadlessHost NewHost() => new(ProgressTestBase.ContentRoot("shop"), DataDir, frameTime: 0.02f,
        setup: o => GameSetup.WithGame(o) with { ContentAssemblies = [.. GameSetup.WithGame(o).ContentAssemblies, typeof(ShopTestBase).Assembly] });

    /// <summary>Stores a record built from the defaults, then starts the shop scene and runs its first frame.</summary>
    protected void StartWith(int coins = 0, int[]? cells = null, int knifeInUse = 0, int level = 1, int bought = 0, Action? beforeStart = null)
    {
        var record = default(JsonGeneralData).Init();
        record.currency = coins;
        record.currentKnifeTier = knifeInUse;
        record.currentLevel = level;
        record.purchasedKnives = bought;
        if (cells != null) Array.Copy(cells, record.inventory, cells.Length);
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(0);
        beforeStart?.Invoke();
        Host.Step();
    }

    /// <summary>A new process on the same data folder, started on the shop scene.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = NewHost();
        Host.Start(0);
        Host.Step();
    }

    protected Inventory Inventory => Host.Get<Inventory>("Canvas/Shop/Inventory");
    protected HapticsService Haptics => Host.Runtime.GetSystem<HapticsService>();
    protected KnifeHolderProbe Holder => Host.Get<KnifeHolderProbe>("Carrier");

    protected InventoryCell Cell(int i) => Inventory.inventoryCells[i];

    /// <summary>The knife tiers in the cells as the scene shows them, -1 for an empty cell.</summary>
    protected int[] Cells()
    {
        var cells = new int[Inventory.inventoryCells.Count];
        for (int i = 0; i < cells.Length; i++) cells[i] = Cell(i).currentDragable?.knife.tier ?? -1;
        return cells;
    }

    /// <summary>Window point (origin top left) of a cell's centre.</summary>
    protected Vector2 CellPoint(int i)
    {
        var p = Cell(i).rectTransform.Transform.Position;
        return Screen.ToWindow(new Vector2(p.X, p.Y));
    }

    /// <summary>Presses at <paramref name="from"/>, moves straight to <paramref name="to"/> and releases there (window points).</summary>
    protected void Drag(Vector2 from, Vector2 to)
    {
        Host.PointerDown(from);
        Host.Step();
        Host.PointerMove(Vector2.Lerp(from, to, 0.5f));
        Host.Step();
        Host.PointerMove(to);
        Host.Step();
        Host.PointerUp(to);
        Host.Step();
    }

    protected void DragCell(int from, int to, Vector2 offset = default) => Drag(CellPoint(from), CellPoint(to) + offset);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
