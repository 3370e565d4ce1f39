/*
 * Checks that wrapping breaks at blanks and cuts a word only when it is longer than the width.
 */
using Orovane.Game.Core;

namespace Orovane.Game.Tests.Core;

public sealed class TextWrapTests
{
    /// <summary>
    /// At width 8 the 20-letter path is cut into 8, 8 and 4 letters, and "here" moves down because
    /// "name here" would need 9.
    /// </summary>
    [Theory]
    [InlineData("SHORT", 10, "SHORT")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("TITLE\nbody text that wraps", 10, "TITLE\nbody text\nthat wraps")] // its own breaks stay
    [InlineData("a /very/long/path/name here", 8, "a\n/very/lo\nng/path/\nname\nhere")]
    [InlineData("", 5, "")]
    public void Lines_never_pass_the_width_and_the_texts_own_breaks_are_kept(string text, int width, string expected)
    {
        string wrapped = TextWrap.Wrap(text, width);
        Assert.Equal(expected, wrapped);
        Assert.All(wrapped.Split('\n'), line => Assert.True(line.Length <= width, line));
    }
}
