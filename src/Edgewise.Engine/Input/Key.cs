namespace Edgewise.Engine.Input;

/// <summary>The keyboard keys the game and its debug controls look at.</summary>
public enum Key
{
    None = 0,
    Space,
    Enter,
    Escape,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
