using System.Numerics;
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

public sealed class InstanceArrayPoolTests
{
    // A batch filling up one instance at a time, growing through the sizes as the renderer does.
    private static InstanceArrays Fill(InstanceArrayPool pool, int instances)
    {
        var arrays = pool.Take(0);
        for (int i = 0; i < instances; i++)
        {
            if (i == arrays.Capacity)
            {
                Assert.True(InstanceArrayPool.CanGrow(arrays), $"{instances} instances need more than the largest size");
                arrays = pool.Grow(arrays, i);
            }
            arrays.Transforms[i] = Matrix4x4.CreateTranslation(i, 0, 0);
            arrays.Colors[i] = new Vector4(i, 1, 1, 1);
        }
        return arrays;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(33, 2)]
    [InlineData(256, 2)]
    public void Growing_keeps_every_instance_written_so_far(int instances, int sizeClass)
    {
        var pool = new InstanceArrayPool();
        var arrays = Fill(pool, instances);
        Assert.Equal(sizeClass, arrays.SizeClass);
        for (int i = 0; i < instances; i++)
        {
            Assert.Equal(i, arrays.Transforms[i].M41);
            Assert.Equal(i, arrays.Colors[i].X);
        }
    }

    [Fact]
    public void Arrays_given_back_are_lent_again_so_frames_of_new_meshes_make_none()
    {
        var pool = new InstanceArrayPool();
        pool.KeepSpares();
        int made = pool.Made;
        Assert.Equal(InstanceArrayPool.Spares.Sum(), made);
        // Many frames, each with a different set of meshes in view (new cut pieces), some shown many times.
        var lent = new List<InstanceArrays>();
        for (int frame = 0; frame < 200; frame++)
        {
            for (int batch = 0; batch < 40; batch++) lent.Add(Fill(pool, batch % 10 == 0 ? 20 : 1 + frame % 3));
            foreach (var a in lent) pool.GiveBack(a);
            lent.Clear();
        }
        Assert.Equal(made, pool.Made);
    }

    [Fact]
    public void Spares_are_topped_up_without_making_more_than_were_missing()
    {
        var pool = new InstanceArrayPool();
        var taken = pool.Take(0);
        Assert.Equal(1, pool.Made);
        pool.KeepSpares();
        pool.GiveBack(taken);
        pool.KeepSpares();
        Assert.Equal(InstanceArrayPool.Spares[0] + 1, pool.Free(0));
        Assert.Equal(InstanceArrayPool.Spares.Sum() + 1, pool.Made);
    }

    // Every batch of a scene filled in the same frame, their instances interleaved as the scene lists its renderers;
    // each starts at the size it needed last frame, and holds its arrays until the frame's draw.
    private static int[] FillTogether(InstanceArrayPool pool, int[] instancesPerBatch, int[] startClass)
    {
        var held = new InstanceArrays[instancesPerBatch.Length];
        var filled = new int[instancesPerBatch.Length];
        var added = new int[instancesPerBatch.Length];
        for (int b = 0; b < held.Length; b++) held[b] = pool.Take(startClass[b]);
        for (bool more = true; more;)
        {
            more = false;
            for (int b = 0; b < held.Length; b++)
            {
                if (added[b] == instancesPerBatch[b]) continue;
                more = true;
                if (filled[b] == held[b].Capacity)
                {
                    // Full at the largest size: the renderer draws what it has and fills the same arrays again.
                    if (InstanceArrayPool.CanGrow(held[b])) held[b] = pool.Grow(held[b], filled[b]);
                    else filled[b] = 0;
                }
                held[b].Transforms[filled[b]++] = Matrix4x4.Identity;
                added[b]++;
            }
        }
        var reached = new int[held.Length];
        for (int b = 0; b < held.Length; b++)
        {
            reached[b] = held[b].SizeClass;
            pool.GiveBack(held[b]);
        }
        return reached;
    }

    [Theory]
    // A level with many middling batches (more than the usual spares of the middle size), one with big ones, a plain one.
    [InlineData(12, 20, 3, 100, 60)]
    [InlineData(2, 6, 9, 300, 10)]
    [InlineData(0, 0, 0, 0, 150)]
    public void A_scene_that_shows_all_its_batches_at_once_makes_no_arrays_beyond_those_kept_at_its_load(
        int middling, int middlingInstances, int big, int bigInstances, int single)
    {
        var batches = new List<int>();
        for (int i = 0; i < middling; i++) batches.Add(middlingInstances);
        for (int i = 0; i < big; i++) batches.Add(bigInstances);
        for (int i = 0; i < single; i++) batches.Add(1);
        var instances = batches.ToArray();
        var need = new int[InstanceArrayPool.Sizes.Length];
        foreach (var n in instances) InstanceArrayPool.CountNeed(n, need);
        InstanceArrayPool.CountGrowing(need);

        var pool = new InstanceArrayPool();
        pool.KeepSpares(need);
        int made = pool.Made;
        // The first frame grows every batch from the smallest size; the next ones start where they ended.
        var start = FillTogether(pool, instances, new int[instances.Length]);
        for (int frame = 0; frame < 3; frame++) start = FillTogether(pool, instances, start);
        Assert.Equal(made, pool.Made);
        for (int b = 0; b < instances.Length; b++) Assert.Equal(InstanceArrayPool.ClassFor(instances[b]), start[b]);
    }
}
