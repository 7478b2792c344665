using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// A 64-bit running digest of the values a picture is drawn from (positions, colours, sizes, versions, which objects).
/// Two frames with the same digest draw the same picture; the renderer uses it to tell whether it may show the last
/// image again. Floats are taken by their bits, so any change at all, however small, changes the digest.
/// </summary>
public struct PictureHash
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _value;

    public PictureHash() => _value = 0xCBF29CE484222325UL;

    public readonly ulong Value => _value;

    public void Add(ulong v)
    {
        // One multiply-xorshift round per value: cheap, and every input bit reaches every output bit.
        _value = (_value ^ v) * Prime;
        _value ^= _value >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(long v) => Add((ulong)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    /// <summary>
    /// A colour as the 2D batch draws it, one byte a channel: a fade that has not yet reached the next step of a
    /// channel leaves the picture as it is.
    /// </summary>
    public void AddAsDrawn(Color c)
    {
        Add(RaylibColors.ToByte(c.R) | RaylibColors.ToByte(c.G) << 8 | RaylibColors.ToByte(c.B) << 16 | RaylibColors.ToByte(c.A) << 24);
    }

    public void Add(in Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>Which object this is (not its contents): a different object in the same place changes the digest.</summary>
    public void AddIdentity(object? o) => Add(o is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 1UL << 40);

    /// <summary>A sprite: which one, and for one over a painted texture, how often it was painted.</summary>
    public void Add(Sprite? sprite)
    {
        AddIdentity(sprite);
        if (sprite?.Texture is { } texture) Add(texture.Version);
    }
}
