using System.Reflection;
using System.Runtime.InteropServices;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed class InteropTests
{
    private const string InteropNamespace = "Kerbside.Engine.Desktop.Interop";

    public static TheoryData<string> InteropStructs()
    {
        var data = new TheoryData<string>();
        foreach (var t in typeof(DesktopHost).Assembly.GetTypes())
            if (t.IsValueType && !t.IsEnum && t.Namespace == InteropNamespace) data.Add(t.FullName!);
        return data;
    }

    [Fact]
    public void The_backend_defines_interop_structs_to_check()
    {
        Assert.NotEmpty(InteropStructs());
    }

    // A struct handed to native code must be blittable: its managed and native layouts are the same, so it can be
    // passed by pointer without marshalling. Pinning refuses any other kind.
    [Theory]
    [MemberData(nameof(InteropStructs))]
    public void Every_interop_struct_is_blittable(string typeName)
    {
        var type = typeof(DesktopHost).Assembly.GetType(typeName)!;
        var value = Activator.CreateInstance(type)!;
        var handle = GCHandle.Alloc(value, GCHandleType.Pinned);
        handle.Free();
        Assert.Equal(LayoutKind.Sequential, type.StructLayoutAttribute?.Value);
        Assert.All(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
            f => Assert.False(f.FieldType == typeof(bool) || f.FieldType == typeof(char) || !f.FieldType.IsValueType && !f.FieldType.IsPointer && !f.FieldType.IsFunctionPointer,
                $"{type.Name}.{f.Name} ({f.FieldType.Name}) has no fixed native form"));
    }
}
