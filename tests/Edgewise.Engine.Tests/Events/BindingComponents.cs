/*
 * Components that the listener tests name in scene JSON. Wires holds the events to fire, and Tally
 * is the target whose fields show afterwards which methods ran and with what. Its methods differ
 * in parameter type, return value and failure, so that each way of binding a listener has one to
 * aim at.
 */
using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tests.Events;

/// <summary>Listener targets whose methods record what reached them without allocating.</summary>
public sealed class Tally : Component
{
    public int calls;
    public int total;
    public float sum;
    public string? lastText;
    public object? lastObject;
    public TestMode lastMode;
    public bool flag;
    public Recorder? lastRecorder;
    /// <summary>
    /// Starts at -1 so that a listener passing null leaves a visible change.
    /// </summary>
    public int? maybe = -1;

    public void Count() => calls++;
    public void Add(int n) => total += n;
    public void AddFloat(float f) => sum += f;
    public void Say(string? s) => lastText = s;
    public void Pick(TestMode m) => lastMode = m;
    public void TakeRecorder(Recorder r) => lastRecorder = r;
    public void TakeObject(object o) => lastObject = o;
    public void TakeMaybe(int? n) => maybe = n;
    /// <summary>
    /// Exists to be refused: content cannot supply an argument by reference.
    /// </summary>
    public void Bump(ref int n) => n++;

    public bool Toggle()
    {
        flag = !flag;
        return flag;
    }

    public bool Check(float f)
    {
        sum += f;
        return f > 0;
    }

    public void Fail() => throw new InvalidOperationException("no argument refused");
    public void FailWith(int n) => throw new ArgumentOutOfRangeException(nameof(n), n, "constant refused");
    public void FailOn(float f) => throw new FormatException("value refused");
}

public sealed class Wires : Component
{
    public GameEvent plain = new();
    public GameEvent<float> number = new();
    public GameEvent<string> text = new();
}
