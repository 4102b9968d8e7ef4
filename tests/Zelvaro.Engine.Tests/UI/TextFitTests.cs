/*
 * Checks the arithmetic that fits one line of text into a given width, either by cutting it before
 * an ellipsis or by choosing a smaller size. Character widths are passed in as a function of the
 * code point, so the tests use round numbers and need neither a font nor a booted engine.
 */
namespace Zelvaro.Engine.Tests;

public class TextFitTests
{
    // A font where every character is 10 units wide and the ellipsis 6.
    static float Advance(int codepoint) => codepoint == 0x2026 ? 6f : 10f;

    /// <summary>
    /// Five characters and the ellipsis take 56, so they fit in 59 but not in 55, where four take
    /// 46. Spaces left before the cut are dropped: at 76 both spaces would fit, yet the result ends
    /// at Rally.
    /// </summary>
    [Theory]
    [InlineData("Rally", 50f, "Rally")]
    [InlineData("Rally", 60f, "Rally")]
    [InlineData("Rally King", 60f, "Rally\u2026")]
    [InlineData("Rally King", 59f, "Rally\u2026")]
    [InlineData("Rally King", 55f, "Rall\u2026")]
    [InlineData("Rally  King", 76f, "Rally\u2026")]
    [InlineData("Rally  King", 86f, "Rally  K\u2026")]
    [InlineData("two\nlines", 200f, "two lines")]
    [InlineData("two\r\nlines", 50f, "two\u2026")]
    [InlineData("Rally", 5f, "\u2026")]
    [InlineData("", 0f, "")]
    public void A_line_too_wide_is_cut_at_a_whole_character_before_an_ellipsis(string text, float width, string shown)
    {
        var cut = TextFit.Ellipsize(text, width, Advance);

        Assert.Equal(shown, cut);
        // The floor of 6 is for the row of width 5, where even a lone ellipsis is too wide.
        Assert.True(TextFit.Width(cut, Advance) <= Math.Max(width, 6f));
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_never_split()
    {
        var car = char.ConvertFromUtf32(0x1F697);
        // The car is two UTF-16 units but one code point, so ab, car and ellipsis need exactly 36.
        Assert.Equal("ab\u2026", TextFit.Ellipsize("ab" + car + "cd", 35f, Advance));
        Assert.Equal("ab" + car + "\u2026", TextFit.Ellipsize("ab" + car + "cd", 36f, Advance));
    }

    /// <summary>
    /// Ten digits are 150 wide, and 26 * 130 / 150 = 22.5 goes down to 22; eight take 120 and keep
    /// 26.
    /// </summary>
    [Theory]
    // The coin pill's number: 130 units of room, digits 15 wide at size 26.
    [InlineData("500", 26)]
    [InlineData("12345678", 26)]
    [InlineData("2147483647", 22)]
    public void A_number_too_long_for_its_pill_is_drawn_smaller_until_it_fits(string number, int expected)
    {
        const int size = 26;
        const float room = 130f;
        float At(int s, int codepoint) => 15f * s / size;
        var width = TextFit.Width(number, c => At(size, c));

        var shrunk = TextFit.ShrunkSize(size, width, room);

        Assert.Equal(expected, shrunk);
        Assert.True(TextFit.Width(number, c => At(shrunk, c)) <= room);
    }

    [Fact]
    public void Shrinking_never_goes_below_one()
    {
        Assert.Equal(1, TextFit.ShrunkSize(20, 10_000f, 1f));
        // Zero width must keep the size instead of dividing by zero.
        Assert.Equal(20, TextFit.ShrunkSize(20, 0f, 0f));
    }
}
