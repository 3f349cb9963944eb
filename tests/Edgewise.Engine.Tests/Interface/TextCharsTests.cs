using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Interface;

/// <summary>A text display shown from written characters: what is drawn is always the last thing given to it.</summary>
public sealed class TextCharsTests : EngineTestBase
{
    private static Text Display(string initial)
    {
        var text = SceneObject.Create("Label").AddComponent<Text>();
        text.text = initial;
        return text;
    }

    [Theory]
    [InlineData("", "123")]
    [InlineData("Restart", "1.23k")]
    [InlineData("a much longer text than the buffer started with", "7")]
    public void Written_characters_are_shown_until_a_string_is_assigned_and_read_back_as_their_string(string initial, string written)
    {
        var text = Display(initial);
        text.SetChars(written);
        Assert.True(text.ShowsChars);
        Assert.Equal(written, text.Shown.ToString());

        // Assigning any string, the one held before included, shows that string again.
        text.text = initial;
        Assert.False(text.ShowsChars);
        Assert.Equal(initial, text.Shown.ToString());

        text.SetChars(written);
        text.Value = written; // the same words as a string: shown as that string
        Assert.False(text.ShowsChars);
        Assert.Equal(written, text.Shown.ToString());

        text.SetChars(written + "0");
        Assert.Equal(written + "0", text.Value); // made into a string when read
        Assert.Equal(written + "0", text.Shown.ToString());
    }

    [Fact]
    public void Writing_numbers_of_any_length_in_turn_allocates_nothing_once_the_buffer_has_grown()
    {
        var text = Display("");
        Span<char> scratch = stackalloc char[16];
        text.SetChars("0000000000"); // the longest below
        text.SetChars("");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            (i * 7919L).TryFormat(scratch, out int n);
            text.SetChars(scratch[..n]);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"writing allocated {allocated} bytes");
        Assert.Equal((1999 * 7919L).ToString(System.Globalization.CultureInfo.InvariantCulture), text.Shown.ToString());
    }
}
