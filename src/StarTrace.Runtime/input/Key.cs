namespace StarTrace.Runtime.Input;

/// <summary>Keys the game listens to; <see cref="InputState.BackKey"/> names the back key.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine, F1, F12,
}
