/*
 * Turns a replay tape into line-based text and back. Save writes the header, then one keyword-led
 * line per value, scene, pointer event and state. Load requires that exact header, dispatches each
 * later line on its first word in whatever order they come, and only then runs the checks that
 * span lines. The two share one layout, so a field added, moved or dropped in Save needs the same
 * change in Load and in the count given to Need.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Edgewise.Engine.Input;

namespace Edgewise.Game.Replay;

public sealed partial class ReplayTape
{
    /// <summary>
    /// Used for all number text, so a tape saved under one system culture parses under another.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Floats go as their bits, so a replay compares exactly what was recorded.
    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(Inv)).Append('\n');
        sb.Append("fixed-step ").Append(BitConverter.SingleToInt32Bits(FixedStep).ToString("x8", Inv)).Append('\n');
        sb.Append("level ").Append(Level.ToString(Inv)).Append('\n');
        // Left out when the size is unknown: Load rejects a display of 0 or less, and a missing
        // line keeps both at 0.
        if (DisplayWidth > 0 && DisplayHeight > 0)
            sb.Append("display ").Append(DisplayWidth.ToString(Inv)).Append(' ').Append(DisplayHeight.ToString(Inv)).Append('\n');
        foreach (var c in Scenes) sb.Append("scene ").Append(c.BuildIndex.ToString(Inv)).Append(' ').Append(c.Steps.ToString(Inv)).Append('\n');
        // Written in list order without sorting; Load refuses events that go back in load or step.
        foreach (var e in Events)
            sb.Append("e ").Append(e.Load.ToString(Inv)).Append(' ').Append(e.Step.ToString(Inv)).Append(' ').Append(KindLetter(e.Kind)).Append(' ')
              .Append(Bits(e.Position.X)).Append(' ').Append(Bits(e.Position.Y)).Append('\n');
        foreach (var c in Checkpoints)
        {
            var s = c.State;
            sb.Append("s ").Append(c.Load.ToString(Inv)).Append(' ').Append(c.Step.ToString(Inv)).Append(' ').Append(s.Hold ? '1' : '0').Append(' ')
              .Append(s.Record.ToString("x8", Inv)).Append(' ').Append(Bits(s.Distance)).Append(' ')
              .Append(s.ObjectsCut.ToString(Inv)).Append(' ').Append(Bits(s.Fever)).Append(' ')
              .Append(s.Coins.ToString(Inv)).Append(' ').Append(s.Vanished.ToString(Inv)).Append('\n');
        }
        // The path is made full first, so a bare file name still yields a folder; the result is
        // null only for a root.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>Reads a tape; a broken one fails with one line naming the file, the line and what is wrong.</summary>
    public static ReplayTape Load(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header) throw new InvalidDataException($"{path}: line 1: not a replay (expected \"{Header}\")");
        var tape = new ReplayTape();
        // Zero is a valid seed, so a flag, not the value, tells whether the line was there.
        bool seed = false, step = false;
        for (int n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            // Empty pieces are kept, so a doubled or trailing space changes the count and Need
            // rejects the line.
            var f = line.Split(' ');
            try
            {
                switch (f[0])
                {
                    case "seed": Need(f, 2); tape.Seed = int.Parse(f[1], Inv); seed = true; break;
                    case "fixed-step": Need(f, 2); tape.FixedStep = Float(f[1]); step = true; break;
                    case "level": Need(f, 2); tape.Level = int.Parse(f[1], Inv); break;
                    case "display":
                        Need(f, 3);
                        tape.DisplayWidth = int.Parse(f[1], Inv);
                        tape.DisplayHeight = int.Parse(f[2], Inv);
                        if (tape.DisplayWidth <= 0 || tape.DisplayHeight <= 0) throw new FormatException("the display's width and height must be above 0");
                        break;
                    case "scene": Need(f, 3); tape.Scenes.Add(new ReplayScene(int.Parse(f[1], Inv), int.Parse(f[2], Inv))); break;
                    case "e":
                        Need(f, 6);
                        tape.Events.Add(new ReplayEvent(int.Parse(f[1], Inv), int.Parse(f[2], Inv), Kind(f[3]), new Vector2(Float(f[4]), Float(f[5]))));
                        break;
                    case "s":
                        Need(f, 10);
                        // Hold is the fourth field of the line but a later constructor argument,
                        // hence f[3] after f[8].
                        tape.Checkpoints.Add(new ReplayCheckpoint(int.Parse(f[1], Inv), int.Parse(f[2], Inv), new ReplayState(
                            uint.Parse(f[4], NumberStyles.HexNumber, Inv), Float(f[5]), int.Parse(f[6], Inv), Float(f[7]),
                            int.Parse(f[8], Inv), f[3] switch { "1" => true, "0" => false, _ => throw new FormatException("hold is neither 0 nor 1") },
                            int.Parse(f[9], Inv))));
                        break;
                    default: throw new FormatException($"unknown entry \"{f[0]}\"");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                // Index n counts from 0, so n + 1 is the line an editor shows.
                throw new InvalidDataException($"{path}: line {n + 1}: {ex.Message}");
            }
        }
        if (!seed || !step || tape.Scenes.Count == 0) throw new InvalidDataException($"{path}: the seed, fixed-step or scene line is missing");
        // Negated so that NaN, which the hex form can carry, fails too.
        if (!(tape.FixedStep > 0f)) throw new InvalidDataException($"{path}: fixed-step must be above 0");
        // Checked after the loop because scene lines may follow the events that refer to them.
        for (int i = 0; i < tape.Events.Count; i++)
        {
            var e = tape.Events[i];
            if (e.Load < 0 || e.Load >= tape.Scenes.Count || e.Step < 0) throw new InvalidDataException($"{path}: pointer event {i + 1} names no recorded scene step");
            // Compares load first, then step: (1, 0) may follow (0, 50). Equal pairs pass, as one
            // step can hold several pointer events.
            if (i > 0 && (e.Load, e.Step).CompareTo((tape.Events[i - 1].Load, tape.Events[i - 1].Step)) < 0)
                throw new InvalidDataException($"{path}: pointer events are out of step order at event {i + 1}");
        }
        for (int i = 0; i < tape.Checkpoints.Count; i++)
        {
            var c = tape.Checkpoints[i];
            if (c.Load < 0 || c.Load >= tape.Scenes.Count || c.Step < 0) throw new InvalidDataException($"{path}: state {i + 1} names no recorded scene step");
            // Unlike events, equal pairs fail here: a step has at most one state.
            if (i > 0 && (c.Load, c.Step).CompareTo((tape.Checkpoints[i - 1].Load, tape.Checkpoints[i - 1].Step)) <= 0)
                throw new InvalidDataException($"{path}: states are out of step order at state {i + 1}");
        }
        return tape;
    }

    /// <summary>
    /// The count includes the keyword. Call it before indexing f, since an index error would escape
    /// Load's catch and lose the line number.
    /// </summary>
    private static void Need(string[] f, int count)
    {
        if (f.Length != count) throw new FormatException($"\"{f[0]}\" takes {count - 1} values, found {f.Length - 1}");
    }

    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", Inv);

    /// <summary>
    /// Inverse of Bits: "bf800000" parses to a negative int whose bits are -1f. More than eight
    /// significant digits overflow, which Load reports as a bad line.
    /// </summary>
    private static float Float(string hex) => BitConverter.Int32BitsToSingle(int.Parse(hex, NumberStyles.HexNumber, Inv));

    /// <summary>
    /// Reads the letters KindLetter writes, but throws on an unknown one where KindLetter falls
    /// back to 'u'.
    /// </summary>
    private static PointerEventKind Kind(string s) => s switch
    {
        "d" => PointerEventKind.Down,
        "m" => PointerEventKind.Move,
        "u" => PointerEventKind.Up,
        _ => throw new FormatException($"unknown pointer event \"{s}\""),
    };
}
