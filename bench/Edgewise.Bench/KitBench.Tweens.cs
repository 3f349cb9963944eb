using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Bench;

/// <summary>The tween share of the kit suite: endless sequences, paths and plain tweens playing side by side.</summary>
internal static partial class KitBench
{
    /// <summary>
    /// Starts <paramref name="count"/> endless tweens on fresh objects of <paramref name="bench"/>'s scene: a quarter
    /// plain moves, a quarter Catmull-Rom paths, a quarter sequences (move, joined relative turn, wait, callback),
    /// a quarter fades or float tweens. Returns the callback counter so callers can check the callbacks ran.
    /// </summary>
    public static TweenCallbackCounter SetUpTweens(BenchScene bench, int count = 2000)
    {
        ArgumentNullException.ThrowIfNull(bench);
        var counter = new TweenCallbackCounter();
        var tick = new Action(counter.Tick);
        var root = SceneObject.Create("Tweens");
        var path = new[] { new Vector3(1, 2, 0), new Vector3(3, 0, 1), new Vector3(4, 1, 3), new Vector3(0, 0, 0) };
        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Create("Tweened" + i.ToString(CultureInfo.InvariantCulture), root.Transform);
            obj.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            float duration = 0.5f + (i % 7) * 0.25f;
            switch (i % 4)
            {
                case 0:
                    obj.Transform.DoMove(obj.Transform.Position + new Vector3(0, 2, 0), duration).SetEase(Ease.InOutSine).SetLoops(-1);
                    break;
                case 1:
                    obj.Transform.DoPath(path, duration * 2f, subdivisions: 10).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
                    break;
                case 2:
                    Sequence.Create()
                        .Append(obj.Transform.DoLocalMove(obj.Transform.LocalPosition + new Vector3(1, 0, 0), duration).SetEase(Ease.OutBack))
                        .Join(obj.Transform.DoRotate(new Vector3(0, 90, 0), duration).SetRelative())
                        .AppendInterval(0.1f)
                        .AppendCallback(tick)
                        .Append(obj.Transform.DoScale(1.5f, duration * 0.5f).SetEase(Ease.OutBounce))
                        .SetLoops(-1);
                    break;
                default:
                {
                    var image = obj.AddComponent<BenchImage>();
                    if (i % 8 == 3) image.DoFade(0f, duration).SetEase(Ease.InQuad).SetLoops(-1);
                    else Tween.To(image.GetWeight, image.SetWeight, 3f, duration).SetEase(Ease.OutElastic).SetLoops(-1).SetLink(image);
                    break;
                }
            }
        }
        return counter;
    }

    /// <summary>The tweens on their own: 2,000 endless tweens for 5,000 frames.</summary>
    public static int RunTweens(string[] args)
    {
        using var bench = new BenchScene();
        var counter = SetUpTweens(bench);
        var (ns, bytes) = bench.Measure(warmup: 500, frames: 5_000);
        if (counter.Count == 0) throw new InvalidOperationException("the sequence callbacks never ran");
        Console.WriteLine($"tweens.playing: {TweenSystem.Current.PlayingCount.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"tweens.ns_per_frame: {ns.ToString("F0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"tweens.bytes_per_frame: {bytes.ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private sealed class BenchImage : Component, IFadeable
    {
        private float _weight;

        public float Opacity { get; set; } = 1f;

        public float GetWeight() => _weight;
        public void SetWeight(float value) => _weight = value;
    }
}

/// <summary>Counts sequence callbacks without a closure.</summary>
internal sealed class TweenCallbackCounter
{
    public int Count { get; private set; }

    public void Tick() => Count++;
}
