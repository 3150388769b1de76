/*
 * Checks that symbol addresses can be read straight from the bytes of an ELF library, without
 * loading it, and that unusable bytes give an empty result instead of an exception. Tests on the
 * real library return early, and so pass, where the Linux x64 file is not in the output folder.
 */
using Velkars.Engine.Desktop.Input;

namespace Velkars.Engine.Desktop.Tests.Input;

/// <summary>The symbol lookup behind the window's button events, on the Raylib library the game ships.</summary>
public class MouseButtonEventsTests
{
    private static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_names_the_private_button_callback_setter_and_the_exported_anchor()
    {
        if (!File.Exists(Library))
            return;   // another platform's package
        var found = MouseButtonEvents.ReadSymbols(File.ReadAllBytes(Library), "glfwSetMouseButtonCallback", "GetKeyPressed");
        Assert.True(found.TryGetValue("glfwSetMouseButtonCallback", out ulong setter) && setter != 0);
        Assert.True(found.TryGetValue("GetKeyPressed", out ulong anchor) && anchor != 0);
        // Two different names must not resolve to the same address.
        Assert.NotEqual(setter, anchor);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Anything_but_a_full_64_bit_library_gives_no_symbols(byte[] bytes) =>
        Assert.Empty(MouseButtonEvents.ReadSymbols(bytes, "glfwSetMouseButtonCallback"));

    [Fact]
    public void A_truncated_symbol_table_gives_no_symbols_and_no_crash()
    {
        if (!File.Exists(Library))
            return;
        byte[] whole = File.ReadAllBytes(Library);
        // Half the bytes still start with a valid ELF signature, so the lookup has to cope with
        // tables that lie beyond the array's end.
        byte[] half = whole[..(whole.Length / 2)];
        var found = MouseButtonEvents.ReadSymbols(half, "glfwSetMouseButtonCallback");
        Assert.Empty(found);   // the section headers sit at the end of the file
    }
}
