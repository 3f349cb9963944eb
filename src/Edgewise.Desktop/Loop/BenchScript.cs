using System.Globalization;

namespace Edgewise.Desktop.Loop;

/// <summary>
/// The scripted window bench (--bench-levels): the listed levels in order, each played by the bot to its result
/// screen and claimed. A loss restarts the level and counts as an attempt; after <see cref="MaxAttempts"/> lost
/// attempts the script goes on to the next level anyway, so a level the bot cannot win still ends. The next level
/// is reached through the game's own end of level: at the claim the saved record is set so that the game's claim
/// (next level after a win, same level after a loss) loads the listed level.
/// </summary>
public sealed class BenchScript
{
    /// <summary>Lost attempts on one level before the script moves on.</summary>
    public const int MaxAttempts = 3;

    /// <summary>The most levels one script takes.</summary>
    public const int MaxLevels = 16;

    private readonly int[] _levels;
    private readonly int[] _attempts;
    private readonly bool[] _won;
    private int _current;

    public BenchScript(IReadOnlyList<int> levels)
    {
        if (levels.Count == 0) throw new ArgumentException("a bench script needs at least one level", nameof(levels));
        _levels = new int[levels.Count];
        for (int i = 0; i < _levels.Length; i++) _levels[i] = levels[i];
        _attempts = new int[_levels.Length];
        _won = new bool[_levels.Length];
    }

    public int Count => _levels.Length;

    public int Level(int index) => _levels[index];

    /// <summary>The index of the level being played; <see cref="Count"/> once the last one is claimed.</summary>
    public int Current => _current;

    /// <summary>Every listed level has been played to its last claim.</summary>
    public bool Done => _current >= _levels.Length;

    public int Attempts(int index) => _attempts[index];

    public bool Won(int index) => _won[index];

    /// <summary>
    /// The bot claimed the result screen of the current level. Returns the level number to store in the record
    /// before the game's claim ends the level, or 0 when the record stays as it is (a loss to retry, or the end).
    /// </summary>
    public int Claimed(bool won)
    {
        if (Done) return 0;
        _attempts[_current]++;
        if (won) _won[_current] = true;
        else if (_attempts[_current] < MaxAttempts) return 0;
        _current++;
        if (Done) return 0;
        int next = _levels[_current];
        // A win stores the level after the saved one, a loss loads the saved one again.
        return won ? next - 1 : next;
    }

    /// <summary>
    /// Reads "1,6,12": level numbers above 0, each above the one before (a run goes up through the game), at most
    /// <see cref="MaxLevels"/>. On a bad list returns false with one line saying why.
    /// </summary>
    public static bool TryParse(string? text, out int[] levels, out string error)
    {
        levels = [];
        error = "";
        var parts = (text ?? "").Split(',');
        if (string.IsNullOrWhiteSpace(text) || parts.Length > MaxLevels)
        {
            error = $"--bench-levels needs 1 to {MaxLevels} level numbers separated by commas, such as 1,6,12; found \"{text}\"";
            return false;
        }
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out list[i]) || list[i] < 1)
            {
                error = $"--bench-levels: \"{parts[i]}\" is not a level number (a whole number above 0)";
                return false;
            }
            // A win's claim stores the level after the saved one, so the next listed one must lie above.
            if (i > 0 && list[i] <= list[i - 1])
            {
                error = $"--bench-levels: the levels must go up, but {list[i]} follows {list[i - 1]}";
                return false;
            }
        }
        levels = list;
        return true;
    }
}
