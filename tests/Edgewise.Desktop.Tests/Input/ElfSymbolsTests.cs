/*
 * Runs ElfSymbols.Find over the real raylib library copied beside the tests, and over bytes that
 * are not a whole ELF file. Names it finds come back as keys and an absent name is left out, while
 * input it cannot read gives null.
 */
using Edgewise.Desktop.Input;
using Xunit;

namespace Edgewise.Desktop.Tests.Input;

public sealed class ElfSymbolsTests
{
    private static string Raylib()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), "libraylib.so is not beside the tests: " + path);
        return path;
    }

    [Fact]
    public void The_window_library_callbacks_are_found_in_the_shipped_raylib()
    {
        var found = ElfSymbols.Find(File.ReadAllBytes(Raylib()), new[] { "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "InitWindow", "NoSuchFunctionAnywhere" });
        Assert.NotNull(found);
        Assert.True(found!.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.True(found.ContainsKey("glfwSetKeyCallback"));
        Assert.True(found.ContainsKey("InitWindow"));
        Assert.False(found.ContainsKey("NoSuchFunctionAnywhere"));
        // Three names must give three different values: a lookup that returned one value for them
        // all would pass the key checks above.
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_are_no_elf_give_null_instead_of_throwing(byte[] bytes)
    {
        Assert.Null(ElfSymbols.Find(bytes, new[] { "InitWindow" }));
    }

    [Fact]
    public void A_cut_off_file_gives_null()
    {
        var bytes = File.ReadAllBytes(Raylib());
        // The slice still opens with the library's genuine header, so a look at the first bytes
        // alone would not turn it down.
        Assert.Null(ElfSymbols.Find(bytes.AsSpan(0, 4096), new[] { "InitWindow" }));
    }
}
