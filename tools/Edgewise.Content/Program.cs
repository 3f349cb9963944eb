using Edgewise.Content.Finish;
using Edgewise.Content.Models;
using Edgewise.Content.Traps;

// The content tool: what an editor would do, as commands. Each command rewrites its files from code.
var command = args.Length > 0 ? args[0] : "help";
var contentRoot = args.Length > 1 ? args[1] : FindContentRoot();

switch (command)
{
    case "knives":
        foreach (var path in KnifeModels.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in KnifeTemplate.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "traps":
        Console.WriteLine("wrote " + TrapModels.Write(contentRoot));
        foreach (var path in TrapLayout.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "finish":
        Console.WriteLine("wrote " + MoneyBlockModels.Write(contentRoot));
        foreach (var path in MoneyBlockTemplates.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in CardSprites.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    default:
        Console.WriteLine("usage: Edgewise.Content <command> [content folder]");
        Console.WriteLine("  knives   one model per knife tier (blade, handle, two broken pieces), the knife template, catalogue and animator");
        Console.WriteLine("  finish   the money bars (five rising colours, whole and cut), the finish line, the pillow, the bar templates, the knife card and coin pictures");
        Console.WriteLine("  traps    the trap models (steel with hazard stripes) and one template of traps per level, placed along its track");
        return command == "help" ? 0 : 2;
}

static string FindContentRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
    return Path.Combine(Directory.GetCurrentDirectory(), "content");
}
