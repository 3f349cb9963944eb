using System.Collections.Concurrent;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Replay;
using Edgewise.Game.Tests.Content;

namespace Edgewise.Game.Tests.Replay;

/// <summary>
/// The replays kept with the tests (Replay/Tapes, copied beside the test assembly): a win and a loss on two levels.
/// With <see cref="RerecordVariable"/> set to 1 the bot records each afresh and the file in the source tree is
/// written again, for when a rule or the content has been changed on purpose.
/// </summary>
public static class KeptTapes
{
    public const string RerecordVariable = "EDGEWISE_RERECORD_TAPES";

    public static readonly (string Name, int Level, LevelPlan Plan)[] All =
    [
        ("level1-win", 1, LevelPlan.Win),
        ("level1-lose", 1, LevelPlan.Lose),
        ("level4-win", 4, LevelPlan.Win),
        ("level4-lose", 4, LevelPlan.Lose),
    ];

    private static readonly ConcurrentDictionary<string, Lazy<ReplayTape>> Tapes = new();

    public static bool Rerecording => Environment.GetEnvironmentVariable(RerecordVariable) == "1";

    /// <summary>The kept tape of that name (recorded once per test run when re-recording).</summary>
    public static ReplayTape Get(string name) => Tapes.GetOrAdd(name, n => new Lazy<ReplayTape>(() => Rerecording ? Rerecord(n) : ReplayTape.Load(OutputPath(n)))).Value;

    public static string OutputPath(string name) => Path.Combine(AppContext.BaseDirectory, "Replay", "Tapes", name + ".replay");

    public static string SourcePath(string name) =>
        Path.Combine(Path.GetDirectoryName(ContentCopy.RepoContent())!, "tests", "Edgewise.Game.Tests", "Replay", "Tapes", name + ".replay");

    private static ReplayTape Rerecord(string name)
    {
        var (_, level, plan) = Array.Find(All, t => t.Name == name);
        if (level == 0) throw new ArgumentException($"no kept tape is called {name}", nameof(name));
        var tape = ReplayRun.Record(level, plan);
        tape.Save(SourcePath(name));
        tape.Save(OutputPath(name));
        return tape;
    }
}
