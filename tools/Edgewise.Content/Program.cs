/*
 * Runs one content command and ends with an exit code for the calling script. The first argument
 * picks the command, the second the content folder, and contact-sheet and balance also read a
 * third. Most cases only loop over a writer's returned paths and print them, so the real work sits
 * in the classes they call. The result is 0 on success, 1 when sliced-objects or balance fails, 2
 * for an unknown command, and whatever the checker returns for check. Commands share nothing in
 * memory, only the files under the content folder, which is why sliced-objects has to follow
 * sliceables.
 */
using Edgewise.Content.Authoring;
using Edgewise.Content.Fever;
using Edgewise.Content.Finish;
using Edgewise.Content.Levels;
using Edgewise.Content.Models;
using Edgewise.Content.Sounds;
using Edgewise.Content.Sprites;
using Edgewise.Content.Traps;

// The content tool: what an editor would do, as commands. Each command rewrites its files from code.
var command = args.Length > 0 ? args[0] : "help";
// A given folder is used as it stands, and the search runs only without one. Arguments go by
// position, so a third one needs the folder before it, as in "balance content 20".
var contentRoot = args.Length > 1 ? args[1] : FindContentRoot();

// The match is exact and case-sensitive: "Knives" falls through to the usage text and returns 2.
switch (command)
{
    case "knives":
        foreach (var path in KnifeModels.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in KnifeTemplate.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in KnifeSprites.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "shop":
        // The knives command makes this call too, so a change to KnifeSprites shows in both; here
        // the knife models and template are not rewritten.
        foreach (var path in KnifeSprites.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in ShopSprites.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "traps":
        Console.WriteLine("wrote " + TrapModels.Write(contentRoot));
        foreach (var path in TrapLayout.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "finish":
        Console.WriteLine("wrote " + MoneyBlockModels.Write(contentRoot));
        foreach (var path in MoneyBlockTemplates.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in CoinSprite.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "fever":
        foreach (var path in PraiseSprites.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in FeverContent.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "sliceables":
        // SliceableModels.WriteAll is an iterator: each model is built and saved only when the
        // loop asks for the next path. Dropping the loop would write nothing, and a path is
        // printed only after its file is saved.
        foreach (var path in SliceableModels.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        foreach (var path in SliceableContent.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "sliced-objects":
        try
        {
            // Loading the record and generating share the try, so a GeneratorProblem from either
            // becomes one line on the error stream and exit code 1. Paths already printed stay
            // printed, and other exceptions are not caught.
            var generator = SlicedObjectGenerator.FromRecord(contentRoot, SliceableContent.GeneratorPath);
            foreach (var path in generator.Generate()) Console.WriteLine("wrote " + path);
        }
        catch (GeneratorProblem e)
        {
            Console.Error.WriteLine("sliced-objects: " + e.Message);
            return 1;
        }
        return 0;
    case "obstacles":
        foreach (var path in ObstacleContent.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "interface":
        foreach (var path in InterfaceSprites.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "contact-sheet":
    {
        // The sheet is for review, not for the game: it goes beside content/, into docs/.
        var output = args.Length > 2 ? args[2] : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot))!, ContactSheet.DefaultPath);
        var (sheet, count) = ContactSheet.Write(contentRoot, output);
        Console.WriteLine($"contact sheet {sheet} ({count} pictures)");
        return 0;
    }
    case "sounds":
        // Also an iterator, yielding the effects in list order and the music loop last, so a
        // failure midway leaves the earlier WAV files on disk.
        foreach (var path in SoundContent.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "levels":
        foreach (var path in LevelScenes.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        // The traps command ends with this same step, but only that command rewrites the trap
        // models.
        foreach (var path in TrapLayout.WriteAll(contentRoot)) Console.WriteLine("wrote " + path);
        return 0;
    case "balance":
    {
        // Plays levels 1 to N (100 by default) and writes docs/balance.csv and docs/balance.png beside content/.
        int levels = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100;
        // The full path is taken first so that a relative folder still has a parent: "." run
        // inside /work/content gives /work/docs.
        var docs = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot))!, "docs");
        Directory.CreateDirectory(docs);
        // Disposed when this block is left, after both reports are written and the exit code is
        // worked out. The braces round the case are required, since C# forbids a using declaration
        // directly in a switch section.
        using var run = new Edgewise.Content.Balance.BalanceRun(contentRoot);
        var outcomes = run.Play(levels, Console.Out);
        var csv = Path.Combine(docs, "balance.csv");
        File.WriteAllLines(csv, new[] { Edgewise.Content.Balance.LevelOutcome.Header }.Concat(outcomes.Select(o => o.Csv())));
        var png = Edgewise.Content.Balance.BalancePlot.Write(outcomes, Path.Combine(docs, "balance.png"));
        Console.WriteLine($"balance {csv} {png}");
        // All is true for an empty list and ignores missing levels, hence the count test: 60 wins
        // out of 100 requested returns 1. The reports are already written by then, so a failed run
        // can still be studied.
        return outcomes.Count == levels && outcomes.All(o => o.Won) ? 0 : 1;
    }
    case "check":
        return Edgewise.Content.Check.ContentCheck.Run(contentRoot, Console.Out);
    default:
        Console.WriteLine("usage: Edgewise.Content <command> [content folder]");
        Console.WriteLine("  knives          one model per knife tier (blade, handle, two broken pieces), the knife template, catalogue, animator and pictures");
        Console.WriteLine("  shop            the knife pictures (icon, outline, shadow, broken) of every tier and the shop's toggle icons");
        Console.WriteLine("  traps           the trap models (steel with hazard stripes) and one template of traps per level, placed along its track");
        Console.WriteLine("  finish          the money bars (five rising colours, whole and cut), the finish line, the pillow, the bar templates, and the claimed coin");
        Console.WriteLine("  fever           the praise pictures, the praise settings and objects, and the fever gauge with its flame");
        Console.WriteLine("  sliceables      the sliceable objects' models and plain templates, the skeleton, cutting effects, stain, builder record");
        Console.WriteLine("  sliced-objects  builds one sliceable template per model from the skeleton (run after sliceables)");
        Console.WriteLine("  obstacles       tuned obstacle templates, the obstacle catalogue and the level scenes' obstacle sets");
        Console.WriteLine("  interface       the interface's pictures: buttons, panel, shop cells, icons, finger, shield, gauge and bar frames, ribbons");
        Console.WriteLine("  contact-sheet   one PNG of every picture under content/sprites/ for review (docs/contact-sheet.png; a third argument names another file)");
        Console.WriteLine("  sounds          the sound effects (a cut per material, coin, fever, knife break, win, button, merge, buy, tick) and the music loop, as WAV");
        Console.WriteLine("  levels          the build list and every level of the level table: its scene on the shared base, its obstacle sets and its traps");
        Console.WriteLine("  balance [N]     plays levels 1 to N (100) headless with a thrifty bot; writes docs/balance.csv and docs/balance.png");
        Console.WriteLine("  check           loads every scene of the build, every template and settings file; prints every problem, exits 1 if any");
        // No arguments also arrive here as "help" and count as success; 2 keeps a mistyped command
        // apart from a command that ran and failed with 1.
        return command == "help" ? 0 : 2;
}

static string FindContentRoot()
{
    // Climbs from the current directory until a folder holds the solution file: from
    // /work/tools/Edgewise.Content, with the solution in /work, it returns /work/content. Parent
    // is null at the root, which ends the loop.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
    // Without a solution file above, content is taken under the current directory; neither return
    // checks that the folder exists.
    return Path.Combine(Directory.GetCurrentDirectory(), "content");
}
