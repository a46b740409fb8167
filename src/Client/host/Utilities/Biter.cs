using Engine.Scripting;

namespace Game;

/// <summary>32-bit two's-complement bit operations for the scripts; shift counts use their low 5 bits.</summary>
[LuaClass]
public static class Biter
{
    public static int _and(int a, int b) => a & b;
    public static int _or(int a, int b) => a | b;
    public static int _xor(int a, int b) => a ^ b;
    public static int _not(int a) => ~a;
    public static int _lshift(int a, int n) => a << (n & 31);

    /// <summary>Arithmetic shift: the sign bit is copied in.</summary>
    public static int _rshift(int a, int n) => a >> (n & 31);
}
