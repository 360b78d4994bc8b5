/*
 * Tests the ELF symbol reader against the real raylib library and against bytes it must refuse.
 * Read returns a table from function name to a number, while Parse answers null for unsuitable
 * input instead of throwing.
 */
using Beamstride.Desktop.Input;

namespace Beamstride.Desktop.Tests.Input;

public class ElfSymbolsTests
{
    /// <summary>
    /// Returns null when the file is absent, so the callers fail on an assertion rather than a file
    /// error.
    /// </summary>
    private static string? RaylibLibrary()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(path) ? path : null;
    }

    [Fact]
    public void Finds_exported_and_internal_functions_of_the_shipped_raylib()
    {
        var path = RaylibLibrary();
        Assert.True(path is not null, "libraylib.so should be copied next to the tests by the Raylib-cs package");
        var symbols = ElfSymbols.Read(path!);
        Assert.NotNull(symbols);
        Assert.True(symbols!.TryGetValue("InitWindow", out var init));
        Assert.True(symbols.TryGetValue("glfwSetMouseButtonCallback", out var hook));
        Assert.NotEqual(0UL, init);
        Assert.NotEqual(0UL, hook);
        // Two different non-zero values show that the table does not give one constant for each
        // name.
        Assert.NotEqual(init, hook);
        Assert.False(symbols.TryGetValue("NoSuchFunctionAnywhere", out _));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x4D, 0x5A, 0x90, 0x00 })] // a Windows executable's start
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })] // 32-bit
    public void Rejects_what_is_not_a_64_bit_little_endian_elf(byte[] bytes)
    {
        // The 64 zero bytes pad even the empty case to the length of a 64-bit ELF header, so size
        // alone cannot cause the refusal.
        Assert.Null(ElfSymbols.Parse(bytes.Concat(new byte[64]).ToArray()));
    }

    [Fact]
    public void Rejects_a_truncated_library()
    {
        var path = RaylibLibrary();
        Assert.True(path is not null);
        var bytes = File.ReadAllBytes(path!);
        // The section headers sit at the end of the file; without them there is no table.
        Assert.Null(ElfSymbols.Parse(bytes.AsSpan(0, bytes.Length / 2)));
    }
}
