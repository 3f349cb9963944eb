namespace Edgewise.Engine.Physics;

/// <summary>Two colliders of one step, by their place in the step's list.</summary>
internal readonly struct ColliderPair
{
    public readonly int A;
    public readonly int B;

    public ColliderPair(int a, int b)
    {
        A = a;
        B = b;
    }
}
