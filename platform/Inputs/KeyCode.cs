using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>
/// Key numbering of scene data: a letter key has the character code of its lower-case letter (t is 116),
/// digits and space their ASCII codes; the rest follow from 256.
/// </summary>
public enum KeyCode
{
    /// <summary>No key: a key field left unset.</summary>
    None = 0,
    /// <summary>The space bar.</summary>
    Space = 32,
    /// <summary>The digit 0 of the main row (not the number pad).</summary>
    Alpha0 = 48,
    /// <summary>The digit 1 of the main row (not the number pad).</summary>
    Alpha1 = 49,
    /// <summary>The digit 2 of the main row (not the number pad).</summary>
    Alpha2 = 50,
    /// <summary>The digit 3 of the main row (not the number pad).</summary>
    Alpha3 = 51,
    /// <summary>The digit 4 of the main row (not the number pad).</summary>
    Alpha4 = 52,
    /// <summary>The digit 5 of the main row (not the number pad).</summary>
    Alpha5 = 53,
    /// <summary>The digit 6 of the main row (not the number pad).</summary>
    Alpha6 = 54,
    /// <summary>The digit 7 of the main row (not the number pad).</summary>
    Alpha7 = 55,
    /// <summary>The digit 8 of the main row (not the number pad).</summary>
    Alpha8 = 56,
    /// <summary>The digit 9 of the main row (not the number pad).</summary>
    Alpha9 = 57,
    /// <summary>The letter key A.</summary>
    A = 97,
    /// <summary>The letter key B.</summary>
    B = 98,
    /// <summary>The letter key C.</summary>
    C = 99,
    /// <summary>The letter key D.</summary>
    D = 100,
    /// <summary>The letter key E.</summary>
    E = 101,
    /// <summary>The letter key F.</summary>
    F = 102,
    /// <summary>The letter key G.</summary>
    G = 103,
    /// <summary>The letter key H.</summary>
    H = 104,
    /// <summary>The letter key I.</summary>
    I = 105,
    /// <summary>The letter key J.</summary>
    J = 106,
    /// <summary>The letter key K.</summary>
    K = 107,
    /// <summary>The letter key L.</summary>
    L = 108,
    /// <summary>The letter key M.</summary>
    M = 109,
    /// <summary>The letter key N.</summary>
    N = 110,
    /// <summary>The letter key O.</summary>
    O = 111,
    /// <summary>The letter key P.</summary>
    P = 112,
    /// <summary>The letter key Q.</summary>
    Q = 113,
    /// <summary>The letter key R.</summary>
    R = 114,
    /// <summary>The letter key S.</summary>
    S = 115,
    /// <summary>The letter key T.</summary>
    T = 116,
    /// <summary>The letter key U.</summary>
    U = 117,
    /// <summary>The letter key V.</summary>
    V = 118,
    /// <summary>The letter key W.</summary>
    W = 119,
    /// <summary>The letter key X.</summary>
    X = 120,
    /// <summary>The letter key Y.</summary>
    Y = 121,
    /// <summary>The letter key Z.</summary>
    Z = 122,
    /// <summary>The escape key.</summary>
    Escape = 256,
    /// <summary>The enter (return) key.</summary>
    Enter = 257,
    /// <summary>The tab key.</summary>
    Tab = 258,
    /// <summary>The backspace key.</summary>
    Backspace = 259,
    /// <summary>The right arrow key.</summary>
    Right = 262,
    /// <summary>The left arrow key.</summary>
    Left = 263,
    /// <summary>The down arrow key.</summary>
    Down = 264,
    /// <summary>The up arrow key.</summary>
    Up = 265,
    /// <summary>The function key F1.</summary>
    F1 = 290,
    /// <summary>The function key F2.</summary>
    F2 = 291,
    /// <summary>The function key F3.</summary>
    F3 = 292,
    /// <summary>The function key F4.</summary>
    F4 = 293,
    /// <summary>The function key F5.</summary>
    F5 = 294,
    /// <summary>The function key F6.</summary>
    F6 = 295,
    /// <summary>The function key F7.</summary>
    F7 = 296,
    /// <summary>The function key F8.</summary>
    F8 = 297,
    /// <summary>The function key F9.</summary>
    F9 = 298,
    /// <summary>The function key F10.</summary>
    F10 = 299,
    /// <summary>The function key F11.</summary>
    F11 = 300,
    /// <summary>The function key F12.</summary>
    F12 = 301,
    /// <summary>The left shift key.</summary>
    LeftShift = 340,
}
