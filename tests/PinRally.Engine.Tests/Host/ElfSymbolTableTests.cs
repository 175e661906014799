using System.Runtime.InteropServices;
using PinRally.Engine.Host;

namespace PinRally.Engine.Tests.Host;

/// <summary>
/// The symbol table reader the window uses to reach raylib's button handler: it must agree with the loader on
/// the shipped library and refuse anything broken instead of reading past it.
/// </summary>
public class ElfSymbolTableTests
{
    private static string ShippedRaylib()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), "the native raylib is not beside the tests: " + path);
        return path;
    }

    [Fact]
    public void Offsets_of_the_shipped_library_match_where_the_loader_puts_its_exports()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = ShippedRaylib();
        var table = ElfSymbolTable.TryRead(path);
        Assert.NotNull(table);
        nint lib = NativeLibrary.Load(path);
        try
        {
            // Every exported function sits at the same distance from the load base as its table offset says.
            string[] names = { "InitWindow", "GetWindowHandle", "PollInputEvents", "IsMouseButtonDown", "EndDrawing" };
            var bases = names.Select(n => NativeLibrary.GetExport(lib, n) - (nint)table!.Function(n)!.Value).Distinct().ToList();
            Assert.Single(bases);
        }
        finally { NativeLibrary.Free(lib); }
        // The functions the library keeps to itself are read too: the window needs these two.
        Assert.NotNull(table!.Function("glfwSetMouseButtonCallback"));
        Assert.NotNull(table.Function("MouseButtonCallback"));
        Assert.Null(table.Function("NoSuchFunctionAnywhere"));
    }

    [Fact]
    public void Broken_images_are_refused()
    {
        if (!OperatingSystem.IsLinux()) return;
        byte[] real = File.ReadAllBytes(ShippedRaylib());
        Assert.Null(ElfSymbolTable.TryParse(Array.Empty<byte>()));
        Assert.Null(ElfSymbolTable.TryParse(real.AsSpan(0, 63)));
        var notElf = (byte[])real.Clone();
        notElf[1] = (byte)'X';
        Assert.Null(ElfSymbolTable.TryParse(notElf));
        // Cut before the section headers (they sit at the end): the reader must stop, not run off the end.
        Assert.Null(ElfSymbolTable.TryParse(real.AsSpan(0, real.Length / 2)));
        // Section headers pointing far outside the file.
        var badOffset = (byte[])real.Clone();
        BitConverter.GetBytes(ulong.MaxValue - 10).CopyTo(badOffset, 0x28);
        Assert.Null(ElfSymbolTable.TryParse(badOffset));
        Assert.Null(ElfSymbolTable.TryRead(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".so")));
    }
}
