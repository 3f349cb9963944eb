using Edgewise.Engine.Assets;
using Edgewise.Engine.Content;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Settings;

/// <summary>The praise shown while the player keeps slicing: when a run counts, how an image rises and fades, and the groups of praise.</summary>
public sealed class Congratulations : IContentLoaded
{
    /// <summary>One group of praise: the unbroken slicing it needs and its pictures.</summary>
    public sealed class CongratulationsList
    {
        /// <summary>Seconds of unbroken slicing needed for this group.</summary>
        public float sliceTime;

        public Sprite[] textSprites = Array.Empty<Sprite>();
    }

    /// <summary>A pause in slicing at least this long, in seconds, breaks the run.</summary>
    public float breakTime;

    /// <summary>Seconds one praise image lives and rises.</summary>
    public float lifeTime;

    /// <summary>Least seconds of slicing between two praise images.</summary>
    public float swapTime;

    /// <summary>Seconds of fading at the end of the life.</summary>
    public float fadeTime;

    /// <summary>World units an image rises over its life.</summary>
    public float flyHeight;

    public Ease ease;

    /// <summary>The groups, weakest first.</summary>
    public List<CongratulationsList> list = new();

    void IContentLoaded.OnContentLoaded()
    {
        if (list.Count == 0) throw new ContentProblem("list needs at least one group");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) throw new ContentProblem($"list[{i}] is empty");
            if (list[i].textSprites.Length == 0) throw new ContentProblem($"list[{i}].textSprites needs at least one picture");
        }
        if (!(fadeTime >= 0f) || !(lifeTime >= fadeTime)) throw new ContentProblem("lifeTime must be at least fadeTime, and fadeTime >= 0");
    }
}
