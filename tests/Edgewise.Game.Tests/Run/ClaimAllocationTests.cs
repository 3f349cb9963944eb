using Edgewise.Engine.Hosting;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// A whole level as the player's finger plays it allocates nothing: pressed, let go before traps and held again,
/// through the money zone, the result screen counting up, the claim and its icon burst, up to the frame that
/// loads the next level. Played once to warm up (first calls, JIT), then measured on a fresh load; the load and
/// the level's first frames are left out, as in the window's figure.
/// </summary>
public sealed class ClaimAllocationTests
{
    private const int MaxFrames = 60 * 240;
    private const int SettleFrames = 3;

    [Theory]
    [InlineData(1, LevelPlan.Win)]
    [InlineData(6, LevelPlan.Win)]
    [InlineData(12, LevelPlan.Lose)]
    public void Playing_a_level_through_its_claim_allocates_nothing(int level, LevelPlan plan)
    {
        var first = Play(level, plan);
        Assert.True(first.Claimed, $"level {level}: the warm-up play never claimed ({first.Outcome})");
        // A collection set off meanwhile by another thread shifts this thread's byte count by bytes nobody
        // allocated; a play that saw one is played again (a play that allocates allocates every time).
        Run measured;
        int plays = 0;
        do measured = Play(level, plan);
        while (measured.Collections > 0 && ++plays < 3);

        Assert.True(measured.Claimed, $"level {level}: the measured play never claimed ({measured.Outcome})");
        if (plan == LevelPlan.Win)
        {
            Assert.True(measured.Released > 0 && measured.Pressed > 1,
                $"level {level}: the finger was never let go and pressed again ({measured.Pressed} presses, {measured.Released} releases)");
            Assert.True(measured.ReachedMoneyZone, $"level {level}: the knife never crossed into the money zone");
        }
        Assert.True(measured.Bytes == 0,
            $"level {level}: {measured.Bytes} bytes allocated over {measured.Frames} frames of play ({measured.AllocatingFrames()}; {measured.Collections} collections ran)");
    }

    private static Run Play(int level, LevelPlan plan)
    {
        var dir = Path.Combine(Path.GetTempPath(), "edgewise-claim-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(RepoContent(), dir, frameTime: 1f / 60f, setup: GameSetup.WithGame);
            var record = SaveLoadManager.data;
            record.currentLevel = level;
            SaveLoadManager.SaveGeneralData(record);
            host.Start(0);
            Assert.True(host.StepUntil(() => host.Scene.BuildIndex == level && LevelController.instance != null, 60), $"level {level} did not load");
            host.Step(SettleFrames);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            var run = new Run(host, MaxFrames);
            var bot = new LevelBot(host) { AfterStep = run.AfterStep };
            run.Start();
            var outcome = bot.Play(plan, shop: false);
            run.Outcome = outcome.ToString();
            return run;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Bytes of each frame while the level is on screen; stops at the frame that swaps the next scene in.</summary>
    private sealed class Run
    {
        private readonly HeadlessHost _host;
        private readonly long[] _perFrame;
        private Engine.Scenes.Scene? _scene;
        private long _last;
        private bool _wasDown;
        private bool _claimTaken;
        private Slicer? _slicer;
        private bool _started;

        public Run(HeadlessHost host, int maxFrames)
        {
            _host = host;
            _perFrame = new long[maxFrames];
        }

        public int Frames { get; private set; }
        public long Bytes { get; private set; }
        public int Pressed { get; private set; }
        public int Released { get; private set; }
        public bool Claimed { get; private set; }
        public bool ReachedMoneyZone { get; private set; }
        public int Collections { get; private set; }
        private int _collectionsAtStart;
        public string Outcome { get; set; } = "";

        public void Start()
        {
            _scene = _host.Scene;
            _slicer = _host.FindComponent<Slicer>();
            _last = GC.GetAllocatedBytesForCurrentThread();
        }

        public void AfterStep()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long bytes = now - _last;
            if (_scene == null) return;
            if (!_started)
            {
                // The bot's own look at the level before its first press is not the game's.
                _started = true;
                _collectionsAtStart = GC.CollectionCount(0);
                _last = GC.GetAllocatedBytesForCurrentThread();
                return;
            }
            if (!ReferenceEquals(_host.Scene, _scene))
            {
                // This frame loaded the next scene: the claim went through, and what follows is a load.
                Claimed = _claimTaken;
                Collections = GC.CollectionCount(0) - _collectionsAtStart;
                _scene = null;
                return;
            }
            if (Frames < _perFrame.Length) _perFrame[Frames] = bytes;
            Frames++;
            Bytes += bytes;
            bool down = _host.Runtime.Input.PointerHeld;
            if (down && !_wasDown) Pressed++;
            if (!down && _wasDown) Released++;
            _wasDown = down;
            if (RewardController.instance is { isClamed: true }) _claimTaken = true;
            if (_slicer is { isCrossFinishLine: true }) ReachedMoneyZone = true;
            _last = GC.GetAllocatedBytesForCurrentThread();
        }

        // Names the first frames that allocated, so a failure points at the moment of play it came from.
        public string AllocatingFrames()
        {
            var shown = new List<string>();
            int count = 0;
            for (int i = 0; i < Math.Min(Frames, _perFrame.Length); i++)
            {
                if (_perFrame[i] == 0) continue;
                count++;
                if (shown.Count < 8) shown.Add($"frame {i}: {_perFrame[i]} B");
            }
            return $"{count} frames allocated; {string.Join(", ", shown)}";
        }
    }

    private static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Edgewise.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
