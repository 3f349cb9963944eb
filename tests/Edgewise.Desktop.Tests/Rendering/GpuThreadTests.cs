/*
 * Checks that GPU work is refused on any thread but the one that made the GpuCache or GpuThread.
 * Each test creates its object on the test thread, then uses OnWorker to make the call elsewhere
 * and bring back the exception.
 */
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>A scene load stage on a worker must never reach GL: every GPU entry point refuses a thread other than the window's.</summary>
public sealed class GpuThreadTests
{
    /// <summary>
    /// An exception that escaped the worker would end the test process, so it is caught and
    /// returned, or null if there was none. Join makes sure the result is set before it is read.
    /// </summary>
    private static Exception? OnWorker(Action call)
    {
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            try { call(); }
            catch (Exception e) { caught = e; }
        });
        worker.Start();
        worker.Join();
        return caught;
    }

    public static TheoryData<string, Action<GpuCache>> GpuCalls => new()
    {
        { "a frame's meshes", static c => c.BeginFrame() },
        { "a mesh upload", static c => c.Prepare(new Engine.Rendering.Mesh()) },
        { "a texture", static c => c.AddTexture(new object(), default) },
        { "freeing a texture", static c => c.ReleaseTexture(new object()) },
        { "freeing meshes", static c => c.FreeUnusedSince(1) },
    };

    [Theory]
    [MemberData(nameof(GpuCalls))]
    public void A_gpu_call_from_a_worker_is_refused_before_it_reaches_gl(string what, Action<GpuCache> call)
    {
        var cache = new GpuCache();
        var e = OnWorker(() => call(cache));
        var refused = Assert.IsType<InvalidOperationException>(e);
        Assert.Contains(what, refused.Message);
        Assert.Contains("not the window's thread", refused.Message);
        // Both counts still at zero show that the refused call left no trace in the cache.
        Assert.Equal(0, cache.Uploads);
        Assert.Equal(0, cache.TextureCount);
    }

    [Fact]
    public void The_thread_that_made_the_cache_owns_it_and_a_worker_does_not()
    {
        var thread = new GpuThread();
        Assert.True(thread.IsCurrent);
        // On the owning thread the check must pass without throwing.
        thread.Check("this thread");
        bool workerOwns = true;
        Assert.Null(OnWorker(() => workerOwns = thread.IsCurrent));
        Assert.False(workerOwns);
        Assert.IsType<InvalidOperationException>(OnWorker(() => new HeldPicture(thread).Draw()));
    }
}
