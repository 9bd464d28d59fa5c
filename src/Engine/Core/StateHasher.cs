using System.Numerics;

namespace Velmo.Engine;

/// <summary>A 64-bit FNV-1a hash over the observable state of scenes, to compare two runs.</summary>
public struct StateHasher()
{
    private ulong value = 14695981039346656037UL;

    public readonly ulong Value => value;

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            value ^= (v >> (i * 8)) & 0xff;
            value *= 1099511628211UL;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(long v) => Add((ulong)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);

    // Rounded so that the hash is about state, not float noise.
    public void Add(float v) => Add((long)MathF.Round(v * 1000f));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    public void Add(string? s)
    {
        if (s == null) { Add(0UL); return; }
        foreach (char ch in s) Add((ulong)ch);
        Add((ulong)s.Length);
    }
}
