using Edgewise.Bench;

// Each suite prints "name.figure: value" lines. Run: dotnet run -c Release --project bench/Edgewise.Bench -- <suite>
var suites = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["engine"] = EngineBench.Run,
    ["kit"] = KitBench.RunKit,
    ["tweens"] = KitBench.RunTweens,
    ["render-data"] = KitBench.RunRenderData,
    ["render"] = RenderBench.Run,
    ["physics"] = KitBench.RunPhysics,
    ["level"] = a => OptimisedRun.InChild("level", a, LevelBench.Run),
    ["loads"] = LoadBench.Run,
};

if (args.Length == 0 || !suites.TryGetValue(args[0], out var suite))
{
    Console.Error.WriteLine($"usage: Edgewise.Bench <{string.Join("|", suites.Keys)}>");
    return 2;
}
return suite(args[1..]);
