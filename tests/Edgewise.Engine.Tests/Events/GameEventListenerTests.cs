using Edgewise.Engine.Events;
using Xunit;

namespace Edgewise.Engine.Tests.Events;

/// <summary>Listeners taken off an event: the rest still hear it, and taking off the last one makes nothing.</summary>
public sealed class GameEventListenerTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    public void A_listener_taken_off_is_not_heard_again_and_the_others_still_are(int listeners, int removed)
    {
        var e = new GameEvent();
        var heard = new int[listeners];
        var actions = new Action[listeners];
        for (int i = 0; i < listeners; i++)
        {
            int k = i;
            actions[i] = () => heard[k]++;
            e.AddListener(actions[i]);
        }
        e.RemoveListener(actions[removed]);
        e.Invoke();
        for (int i = 0; i < listeners; i++) Assert.Equal(i == removed ? 0 : 1, heard[i]);
    }

    // A knife crossing the finish line takes its fever listeners off in play.
    [Fact]
    public void Taking_off_the_last_listener_allocates_nothing()
    {
        var e = new GameEvent<float>();
        Action<float> listener = _ => { };
        e.AddListener(listener);

        long before = GC.GetAllocatedBytesForCurrentThread();
        e.RemoveListener(listener);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        e.Invoke(1f); // nothing left to hear it, and nothing breaks
    }
}
