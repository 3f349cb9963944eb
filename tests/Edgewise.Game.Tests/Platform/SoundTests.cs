/*
 * Plays the real content level in a headless host and checks which sounds the game asks for, how
 * often and at what pitch. The sound service passes its requests to a SoundRecorder, whose list
 * the tests read after holding the pointer down to move the knife. Other tests compare the sound
 * names with the wav files in the repository's content folder, or call the service directly. Each
 * test gets its own host and data folder, which Dispose removes.
 */
using System.Reflection;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Tests.Finish;
using Edgewise.Game.Finish;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Platform;

/// <summary>The game's own level asks for its sounds at the moments of its rules, by names the content has files for.</summary>
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance keeps saved progress from leaking between tests.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-sound-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly SoundRecorder _device = new();

    public SoundTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(RepoContent(), _dataDir, frameTime: 1f / 60f, setup: GameSetup.WithGame);
        // The device goes in before Start, so that requests made while the first scene loads are
        // recorded too.
        _host.Runtime.GetSystem<SoundService>().Device = _device;
        _host.Start(0);
        _host.Step(2);
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds Edgewise.slnx, so the
    /// tests work from any build output depth inside the repository.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private static bool HasSoundFile(string name) => File.Exists(Path.Combine(RepoContent(), "sounds", name + ".wav"));

    private Slicer Knife => _host.Get<Slicer>("Carrier");

    [Fact]
    public void Cuts_sound_their_material_and_every_block_paid_ticks_higher_along_the_zone_before_the_fanfare()
    {
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        // From the start to the first trap: objects cut, each sounding its own material.
        _host.PointerDown(hold);
        // The limit is in frames: 60 * 20 at 1/60 s each is 20 seconds of game time.
        Assert.True(_host.StepUntil(() => SliceController.objectsCut >= 3, 60 * 20), "the knife cut nothing");
        _host.PointerUp(hold);
        var cuts = _device.Played.Where(p => p.Name.StartsWith("cut-", StringComparison.Ordinal)).ToList();
        Assert.True(cuts.Count >= 3);
        Assert.All(cuts, c => Assert.True(HasSoundFile(c.Name), $"no content/sounds/{c.Name}.wav for a cut"));
        Assert.Equal(0, _device.Count(SoundService.Coin));

        // Then the level again, from a little before the finish line into the money zone.
        LevelManager.LoadLevel();
        _host.Step();
        // Skips the traps by placing the knife 4 units before the end of the spline. The recorder
        // still holds the first run's cuts, but no coin had sounded by then.
        Knife.mover.distancePosition = SplineHandler.instance!.splineLength - 4f;
        _host.Step();
        _host.PointerDown(hold);
        Assert.True(_host.StepUntil(() => RewardController.instance!.hidablePanel.ActiveInHierarchy, 60 * 40), "the win screen never showed");
        _host.PointerUp(hold);

        var coins = _device.Played.Where(p => p.Name == SoundService.Coin).Select(p => p.Pitch).ToList();
        // Blocks actually sliced are the measure for the coins: one tick for each, no more.
        int paid = _host.Find("Slicing/FinishMoney").GetComponentsInChildrenList<SlicedObject>().Count(b => b.isSliced);
        Assert.True(paid >= 5, $"only {paid} blocks paid");
        Assert.Equal(paid, coins.Count);
        // Equality with the sorted copy allows equal neighbours, so the next check asks that the
        // last pitch be above the first.
        Assert.Equal(coins.OrderBy(p => p), coins);
        Assert.True(coins[^1] > coins[0], "the coin ticks did not rise along the zone");
        Assert.Equal(1, _device.Count(SoundService.Win));
        // Coins and cuts may still sound around the win, so they are left out; of all the rest,
        // the fanfare must come last.
        Assert.Equal(SoundService.Win, _device.Played.Last(p => p.Name != SoundService.Coin && !p.Name.StartsWith("cut-", StringComparison.Ordinal)).Name);
        Assert.Equal(0, _device.Count(SoundService.KnifeBreak));
    }

    [Fact]
    public void A_knife_broken_on_a_trap_clangs_once_and_wins_nothing()
    {
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        _host.PointerDown(hold);
        Assert.True(_host.StepUntil(() => Knife.isDead, 60 * 30), "the held knife never met a trap");
        // Three more seconds with the pointer still down would reveal a repeated clang or a late
        // win.
        _host.StepSeconds(3f);
        _host.PointerUp(hold);
        Assert.Equal(1, _device.Count(SoundService.KnifeBreak));
        Assert.Equal(0, _device.Count(SoundService.Win));
    }

    [Fact]
    public void Fever_sounds_when_it_starts_not_while_it_runs()
    {
        var fever = FeverController.instance!;
        fever.feverValue = 1f;
        // Half a second of frames, so a sound requested on each frame of the fever would be
        // counted many times.
        _host.Step(30);
        Assert.True(fever.isFever);
        Assert.Equal(1, _device.Count(SoundService.Fever));
    }

    [Fact]
    public void Every_sound_the_game_names_and_every_material_cut_has_a_file()
    {
        // Collects the service's public string constants by reflection, so a newly added sound
        // name is checked for its wav file without touching this test.
        var named = typeof(SoundService).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Contains(SoundService.Coin, named);
        var effects = Directory.GetFiles(Path.Combine(RepoContent(), "templates", "effects"), "*.template.json")
            .Select(f => SlicedObject.CutSoundOf("templates/effects/" + Path.GetFileName(f))).ToList();
        Assert.NotEmpty(effects);
        Assert.All(named.Concat(effects), n => Assert.True(HasSoundFile(n), $"no content/sounds/{n}.wav"));
    }

    /// <summary>
    /// Only a path under templates/effects/ that ends in .template.json gives a name, cut- plus the
    /// file's stem. Anything else, null included, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("templates/effects/juice.template.json", "cut-juice")]
    [InlineData("templates/effects/shards.template.json", "cut-shards")]
    [InlineData("templates/money-sparks.template.json", "")] // a money block pays a coin instead
    [InlineData("templates/effects/juice.json", "")]
    [InlineData(null, "")]
    public void A_cut_sound_comes_only_from_a_materials_effect(string? effect, string sound) =>
        Assert.Equal(sound, SlicedObject.CutSoundOf(effect));

    /// <summary>
    /// Values outside 0 to 1 go to the nearest end, so -1 becomes 0 and 2 becomes 1. An effects
    /// volume that is not a number becomes full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(-1f, 2f, 0f, 1f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    public void Volumes_reach_the_device_clamped(float effects, float music, float wantEffects, float wantMusic)
    {
        var service = _host.Runtime.GetSystem<SoundService>();
        service.SetVolume(effects, music);
        Assert.Equal((wantEffects, wantMusic), _device.Volume);
        Assert.Equal(wantEffects, service.EffectsVolume);
    }

    [Fact]
    public void Without_a_device_requests_are_counted_and_nothing_fails()
    {
        var service = _host.Runtime.GetSystem<SoundService>();
        service.Device = null;
        service.Play(SoundService.Button);
        // Neither the empty name nor the music request may replace Button as the last sound
        // played.
        service.Play("");
        service.PlayMusic(SoundService.Music);
        Assert.Equal(1, service.CountOf(SoundService.Button));
        Assert.Equal(SoundService.Button, service.LastPlayed);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when it is deleted. A folder
        // that cannot be deleted because of an IOException does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
