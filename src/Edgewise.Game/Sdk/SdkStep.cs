using Edgewise.Engine.Routines;

namespace Edgewise.Game.Sdk;

/// <summary>
/// A long-running step of the SDK's start-up, yielded by another step to wait for it. <see cref="Run"/> runs a
/// whole tree of such steps as one engine routine, so an error anywhere in it ends the tree in one place.
/// </summary>
internal sealed class SdkStep : Wait
{
    private SdkStep(IEnumerator<Wait?> body) => Body = body;

    public IEnumerator<Wait?> Body { get; }

    public static SdkStep Of(IEnumerator<Wait?> body) => new(body);

    /// <summary>
    /// Waits until <paramref name="task"/> has finished, in any way; read its outcome afterwards. A task that has
    /// already finished does not cost a frame.
    /// </summary>
    public static Wait For(Task task) => new TaskWait(task);

    /// <summary>
    /// Runs <paramref name="root"/> and the steps it yields, depth first, as one routine. An exception stops the
    /// whole tree: it is handed to <paramref name="onError"/> and nothing after it runs.
    /// </summary>
    public static IEnumerator<Wait?> Run(IEnumerator<Wait?> root, Action<Exception> onError)
    {
        var stack = new Stack<IEnumerator<Wait?>>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                onError(e);
                yield break;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is SdkStep nested) stack.Push(nested.Body);
            else if (top.Current is TaskWait pending)
            {
                if (!pending.Task.IsCompleted) yield return Wait.Until(pending.IsCompleted);
            }
            else yield return top.Current;
        }
    }

    private sealed class TaskWait : Wait
    {
        public TaskWait(Task task)
        {
            Task = task;
            IsCompleted = () => task.IsCompleted;
        }

        public Task Task { get; }

        public Func<bool> IsCompleted { get; }
    }
}
