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
}
