using System.Globalization;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Progress;

/// <summary>
/// Turns a level number into a level scene, and starts the game from the loader scene. Levels map to the
/// scene of the same build index up to the last scene; past it a seeded draw picks one, so a level number
/// always loads the same scene, on a restart and on the next start of the app alike.
/// </summary>
public sealed class LevelManager : Component, IContentLoaded
{
    /// <summary>When set, the loader stores <see cref="loadSpecifiсLevel"/> as the current level before loading.</summary>
    public bool needLoadSpecifiсLevel;

    /// <summary>The level number the loader stores when <see cref="needLoadSpecifiсLevel"/> is set.</summary>
    public int loadSpecifiсLevel;

    /// <summary>How many leading level scenes are never drawn again once the player is past the last scene.</summary>
    public static int nonRandomizableRange = 2;

    // The "[Load Level]: N" lines, made ahead of the frame that loads (a claim, a restart: in play) by Prepare.
    private static readonly Dictionary<int, string> LoadLines = new(MaxLoadLines);
    private const int MaxLoadLines = 32;

    // Reseeded for each draw, so a level past the last scene is picked without making a generator in play.
    private static readonly KnuthRandom Picker = new(0);

    [StaticReset]
    internal static void ResetStatic()
    {
        nonRandomizableRange = 2;
        LoadLines.Clear();
    }

    /// <summary>Makes the line <see cref="SelectLevel"/> logs for <paramref name="levelNumber"/>, ahead of play.</summary>
    public static void PrepareLoad(int levelNumber)
    {
        if (LoadLines.ContainsKey(levelNumber)) return;
        // A long run prepares many numbers; the ones in use are prepared again at each level's load.
        if (LoadLines.Count >= MaxLoadLines) LoadLines.Clear();
        LoadLines.Add(levelNumber, LoadLine(levelNumber));
    }

    private static string LoadLine(int levelNumber) => "[Load Level]: " + levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The loader is index 0 and every level number maps to a later index, so a build needs one more.</summary>
    void IContentLoaded.OnContentLoaded()
    {
        if (SceneManager.SceneCount < 2)
            throw new ContentException(BuildList.FileName, null, "scenes", "the build lists no level scene after the loader");
    }

    protected override void Start()
    {
        if (needLoadSpecifiсLevel)
        {
            var record = SaveLoadManager.data;
            record.currentLevel = loadSpecifiсLevel;
            SaveLoadManager.SaveGeneralData(record);
        }
        LoadLevel();
    }

    /// <summary>Loads the scene of the saved level in place of the current one (at the end of the frame).</summary>
    public static void LoadLevel() => SceneManager.LoadScene(SelectLevel(SaveLoadManager.Current.currentLevel));

    /// <summary>Loads the scene of <paramref name="levelNumber"/> in place of the current one.</summary>
    public static void LoadLevel(int levelNumber) => SceneManager.LoadScene(SelectLevel(levelNumber));

    /// <summary>Stores the next level number as the current one (the last saved number stays the last).</summary>
    public static void SaveProgress()
    {
        // The record in memory as it stands (no copy of its inventory): the store copies it in place.
        var record = SaveLoadManager.Current;
        record.currentLevel = SavedNumbers.NextLevel(record.currentLevel);
        SaveLoadManager.SaveGeneralData(record);
    }

    /// <summary>The build index of the scene that <paramref name="levelNumber"/> plays in; never 0, the loader.</summary>
    public static int SelectLevel(int levelNumber)
    {
        Log.Info(LoadLines.TryGetValue(levelNumber, out var line) ? line : LoadLine(levelNumber));
        int n = SceneManager.SceneCount;
        nonRandomizableRange = Math.Clamp(nonRandomizableRange, 0, Math.Max(0, n - 2));
        if (levelNumber <= n - 1) return Math.Max(levelNumber, 1);
        Picker.Reseed(levelNumber - n + 1);
        return Picker.Next(nonRandomizableRange + 1, n);
    }
}
