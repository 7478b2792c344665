using CsCheck;

namespace Kerbside.Game.Tests;

/// <summary>
/// Damage done to a valid file the way disks, editors and hostile hands do it: bytes flipped, overwritten,
/// inserted or cut out, and the file cut short. Generated with CsCheck so a failing case shrinks to a
/// few small edits and can be replayed from its seed.
/// </summary>
internal readonly record struct ByteEdit(int Kind, double At, byte Value, int Length)
{
    public static readonly Gen<ByteEdit> Gen =
        CsCheck.Gen.Select(CsCheck.Gen.Int[0, 4], CsCheck.Gen.Double[0, 1], CsCheck.Gen.Byte, CsCheck.Gen.Int[1, 16],
            (kind, at, value, length) => new ByteEdit(kind, at, value, length));

    /// <summary>One to eight edits of a file.</summary>
    public static readonly Gen<ByteEdit[]> Edits = Gen.Array[1, 8];

    public static byte[] Apply(byte[] original, ByteEdit[] edits)
    {
        var bytes = new List<byte>(original);
        foreach (var edit in edits)
        {
            int at = Math.Min(bytes.Count, (int)(edit.At * bytes.Count));
            switch (edit.Kind)
            {
                case 0 when at < bytes.Count: // one bit flipped
                    bytes[at] ^= (byte)(1 << (edit.Value & 7));
                    break;
                case 1: // bytes overwritten with one value (0x00 and 0xFF runs are typical damage)
                    for (int i = at; i < Math.Min(bytes.Count, at + edit.Length); i++) bytes[i] = edit.Value;
                    break;
                case 2: // bytes inserted
                    bytes.InsertRange(at, Enumerable.Repeat(edit.Value, edit.Length));
                    break;
                case 3: // bytes cut out
                    bytes.RemoveRange(at, Math.Min(edit.Length, bytes.Count - at));
                    break;
                default: // the file cut short
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
