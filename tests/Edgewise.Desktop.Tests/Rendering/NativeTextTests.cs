using System.Text;
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>A label's encoded text is made again exactly when the characters handed to it change.</summary>
public sealed class NativeTextTests
{
    private static string Encoded(NativeText native) => Encoding.UTF8.GetString(native.BytesWithTerminator[..native.ByteLength]);

    [Theory]
    [InlineData("", "1")]
    [InlineData("123", "124")]
    [InlineData("123", "1234")]
    [InlineData("1234", "123")]
    [InlineData("Level 9", "")]
    [InlineData("short", "a text far longer than the sixty-four characters the buffer starts with, to make it grow")]
    [InlineData("Ünïcode ✓", "Unicode")]
    public void The_text_is_encoded_again_when_it_changes_and_not_when_it_does_not(string first, string second)
    {
        using var native = new NativeText();
        Assert.True(native.Set(first));
        Assert.Equal(first, Encoded(native));
        Assert.False(native.Set(first.ToCharArray())); // the same characters from another buffer: unchanged

        Assert.True(native.Set(second));
        Assert.Equal(second, Encoded(native));
        Assert.Equal(0, native.BytesWithTerminator[native.ByteLength]); // still zero-terminated
        Assert.False(native.Set(second));
    }
}
